/*
 * Builds an AnimatorController from JSON text, turning names into array indexes so that playback
 * needs no name lookups for its transitions. Parse works in dependency order: parameters and
 * shared clips first, then the layers that refer to them. Within a layer, ReadLayer reads all
 * states before any transition, so a transition may point to a state listed later. One slot list
 * is handed through every clip read and becomes the controller's slot table at the end. A broken
 * rule throws an error raised on the JSON field concerned.
 */
using System.Text.Json;
using Pinfall.Engine.Content;

namespace Pinfall.Engine.Animation;

/// <summary>
/// Reads and checks an animator file (content/Animators/*.json). Every name is resolved here, so a
/// typo in a state, parameter or property is an error at load naming the file and the place in it.
/// </summary>
internal static class AnimatorControllerReader
{
    /// <summary>From "*", a transition leaves whatever state is playing.</summary>
    public const string AnyState = "*";

    public static AnimatorController Load(string path, string file)
    {
        return Parse(path, JsonFile.ReadText(file, path + ".json"));
    }

    /// <summary>Reads a controller from its text; <paramref name="path"/> is the content path used in errors.</summary>
    public static AnimatorController Parse(string path, string text)
    {
        JsonCursor root = JsonCursor.Parse(path + ".json", text, out JsonDocument document);
        // All reading happens inside this block, because the elements of a JsonDocument cannot be
        // read once it is disposed.
        using (document)
        {
            root.ExpectObject("parameters", "layers", "clips");
            AnimatorParameter[] parameters = root.TryField("parameters", out JsonCursor p) ? ReadParameters(p) : Array.Empty<AnimatorParameter>();
            // Shared by every clip, since curves refer to their target property by index into this
            // one list. It is copied to an array only after the last layer, because a clip written
            // inside a state is read along with its layer.
            var slots = new List<AnimatedSlot>();
            Dictionary<string, AnimationClip> clips = root.TryField("clips", out JsonCursor c) ? ReadClips(c, slots) : new();

            JsonCursor layersField = root.Field("layers");
            IReadOnlyList<JsonCursor> layerItems = layersField.Items();
            if (layerItems.Count == 0) throw layersField.Error("a controller needs at least one layer");
            var layers = new AnimatorLayer[layerItems.Count];
            for (int i = 0; i < layers.Length; i++) layers[i] = ReadLayer(layerItems[i], i, parameters, clips, slots);
            return new AnimatorController(path, parameters, layers, slots.ToArray());
        }
    }

    private static AnimatorParameter[] ReadParameters(JsonCursor field)
    {
        var list = new List<AnimatorParameter>();
        foreach (JsonCursor item in field.Items())
        {
            item.ExpectObject("name", "type", "default");
            JsonCursor nameField = item.Field("name");
            string name = nameField.Name();
            // With two parameters of one name, conditions would test the first while the
            // controller's own index would lead the game to the last.
            if (list.Any(existing => existing.Name == name)) throw nameField.Error($"duplicate parameter '{name}'");
            JsonCursor typeField = item.Field("type");
            AnimatorParameterType type = typeField.String() switch
            {
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                "float" => AnimatorParameterType.Float,
                "int" => AnimatorParameterType.Int,
                string other => throw typeField.Error($"unknown parameter type '{other}' (expected bool, trigger, float or int)"),
            };
            // Every type is kept as a double: a bool's true becomes 1, and a missing default is 0,
            // which also means false or unset.
            double value = 0;
            if (item.TryField("default", out JsonCursor d))
            {
                value = type switch
                {
                    AnimatorParameterType.Bool => d.Bool() ? 1 : 0,
                    AnimatorParameterType.Trigger => throw d.Error("a trigger starts unset and takes no default"),
                    AnimatorParameterType.Int => Integer(d),
                    _ => d.Number(),
                };
            }
            list.Add(new AnimatorParameter(name, type, value));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Accepts 3 or 3.0 and refuses 2.5. The range check keeps the value within what GetInteger's
    /// cast to int can return.
    /// </summary>
    private static double Integer(JsonCursor field)
    {
        double d = field.Number();
        if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) throw field.Error($"expected a whole number, found {JsonCursor.Format(d)}");
        return d;
    }

    private static Dictionary<string, AnimationClip> ReadClips(JsonCursor field, List<AnimatedSlot> slots)
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach ((string name, JsonCursor clip) in field.Entries()) clips[name] = AnimationClipReader.Read(clip, name, slots);
        return clips;
    }

    private static AnimatorLayer ReadLayer(JsonCursor layer, int index, AnimatorParameter[] parameters,
        Dictionary<string, AnimationClip> clips, List<AnimatedSlot> slots)
    {
        layer.ExpectObject("name", "defaultState", "states", "transitions");
        // An unnamed layer is numbered from zero, so the first becomes "Layer 0".
        string name = layer.TryField("name", out JsonCursor n) ? n.Name() : $"Layer {index}";

        JsonCursor statesField = layer.Field("states");
        IReadOnlyList<JsonCursor> stateItems = statesField.Items();
        if (stateItems.Count == 0) throw statesField.Error("a layer needs at least one state");
        var states = new AnimatorState[stateItems.Count];
        for (int i = 0; i < states.Length; i++)
        {
            states[i] = ReadState(stateItems[i], clips, slots);
            // Comparing with the earlier states only puts the error on the second use of the name,
            // not the first.
            for (int j = 0; j < i; j++)
            {
                if (states[j].Name == states[i].Name)
                    throw stateItems[i].Field("name").Error($"duplicate state '{states[i].Name}'");
            }
        }
        string stateList = string.Join(", ", states.Select(s => s.Name));

        // Relies on states being completely filled. The index it returns is what a transition
        // stores as its target and what selects the list of its source state.
        int Resolve(JsonCursor field)
        {
            string stateName = field.Name();
            int found = Array.FindIndex(states, s => s.Name == stateName);
            return found >= 0 ? found : throw field.Error($"unknown state '{stateName}' (states of this layer: {stateList})");
        }

        JsonCursor defaultField = layer.Field("defaultState");
        string defaultName = defaultField.Name();
        int defaultState = Array.FindIndex(states, s => s.Name == defaultName);
        if (defaultState < 0) throw defaultField.Error($"default state '{defaultName}' is not a state of this layer (states: {stateList})");

        // Transitions are sorted by source, keeping file order within each list. That order is a
        // priority: the animator takes the first one that is ready, and tries the any-state list
        // before the state's own.
        var any = new List<AnimatorTransition>();
        var fromState = new List<AnimatorTransition>[states.Length];
        for (int i = 0; i < states.Length; i++) fromState[i] = new List<AnimatorTransition>();
        if (layer.TryField("transitions", out JsonCursor transitions))
        {
            foreach (JsonCursor t in transitions.Items())
            {
                t.ExpectObject("from", "to", "conditions", "hasExitTime", "exitTime", "duration", "canTransitionToSelf");
                JsonCursor fromField = t.Field("from");
                // The marker is tested before any lookup and cannot clash with a state, since
                // ReadState refuses it as a name. Used as a target it fails in Resolve as an
                // unknown state.
                bool fromAny = fromField.String() == AnyState;
                AnimatorTransition transition = ReadTransition(t, fromAny, Resolve(t.Field("to")), parameters);
                if (fromAny) any.Add(transition);
                else fromState[Resolve(fromField)].Add(transition);
            }
        }
        // Transitions are attached last because their targets are indexes into the finished states
        // array. A state that none leaves gets an empty array.
        for (int i = 0; i < states.Length; i++) states[i].Transitions = fromState[i].ToArray();
        return new AnimatorLayer(name, states, defaultState, any.ToArray());
    }

    private static AnimatorState ReadState(JsonCursor state, Dictionary<string, AnimationClip> clips, List<AnimatedSlot> slots)
    {
        state.ExpectObject("name", "clip", "speed", "loop");
        JsonCursor nameField = state.Field("name");
        string name = nameField.Name();
        if (name == AnyState) throw nameField.Error($"\"{AnyState}\" stands for any state and cannot name one");
        AnimationClip? clip = null;
        // An object here is a clip of the state's own, read under the state's name; otherwise the
        // field names an entry of the clips section. With no clip field the state writes no pose,
        // and its normalized time counts seconds.
        if (state.TryField("clip", out JsonCursor clipField))
        {
            if (clipField.Kind == JsonValueKind.Object)
            {
                clip = AnimationClipReader.Read(clipField, name, slots);
            }
            else
            {
                string clipName = clipField.Name();
                if (!clips.TryGetValue(clipName, out clip))
                {
                    string known = clips.Count == 0 ? "the file has no clips section" : "clips: " + string.Join(", ", clips.Keys);
                    throw clipField.Error($"unknown clip '{clipName}' ({known})");
                }
            }
        }
        return new AnimatorState
        {
            Name = name,
            Clip = clip,
            Speed = state.NumberOr("speed", 1),
            Loop = state.BoolOr("loop", false),
        };
    }

    private static AnimatorTransition ReadTransition(JsonCursor t, bool fromAny, int target, AnimatorParameter[] parameters)
    {
        var conditions = new List<AnimatorCondition>();
        if (t.TryField("conditions", out JsonCursor list))
            foreach (JsonCursor c in list.Items()) conditions.Add(AnimatorConditionReader.Read(c, parameters));

        bool hasExitTime = t.BoolOr("hasExitTime", false);
        // Measured in runs through the clip, not seconds: 0.75 on a 2-second clip at speed 1 is
        // reached after 1.5 seconds. The default of 1 is the end of the first run.
        double exitTime = 1;
        if (t.TryField("exitTime", out JsonCursor exitField))
        {
            if (!hasExitTime) throw exitField.Error("exitTime is given but hasExitTime is not true");
            exitTime = exitField.NonNegative();
        }
        // Either one alone is enough: an exit time without conditions moves on by itself once that
        // point is reached.
        if (!hasExitTime && conditions.Count == 0)
            throw t.Error("a transition needs conditions or an exit time, or it would be taken every frame");

        // By default an any-state transition is skipped while its target is already playing, so a
        // condition that stays true does not restart the state each frame. A state's own
        // transitions are not filtered that way, hence the option is refused for them.
        bool toSelf = false;
        if (t.TryField("canTransitionToSelf", out JsonCursor selfField))
        {
            if (!fromAny) throw selfField.Error($"only transitions from \"{AnyState}\" (any state) take canTransitionToSelf");
            toSelf = selfField.Bool();
        }

        // Duration is in seconds, scaled by the animator's speed but not by the state's; 0
        // switches without a cross-fade.
        return new AnimatorTransition
        {
            Target = target,
            Conditions = conditions.ToArray(),
            HasExitTime = hasExitTime,
            ExitTime = exitTime,
            Duration = t.TryField("duration", out JsonCursor d) ? d.NonNegative() : 0,
            CanTransitionToSelf = toSelf,
        };
    }
}
