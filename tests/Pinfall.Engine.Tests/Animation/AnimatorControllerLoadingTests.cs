/*
 * Checks that AnimatorController files load through the content library, and that a faulty one is
 * refused with a message an author can act on. Each broken fixture is paired with words its
 * ContentException must contain: usually the JSON path of the fault, then the wrong value and
 * sometimes the valid choices. The last test loads a good controller to check caching and the
 * lookup of states by layer.
 */
using Pinfall.Engine.Animation;
using Pinfall.Engine.Content;
using Pinfall.Engine.Tests.Content;

namespace Pinfall.Engine.Tests.Animation;

public sealed class AnimatorControllerLoadingTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees what another
    /// one has loaded.
    /// </summary>
    private readonly ContentLibrary library = FixtureContent.CreateLibrary();

    /// <summary>
    /// The first argument is the fixture's name, and the rest collect into words. The colon after
    /// most paths pins the end of the path, so a message that names only a deeper field would not
    /// match "$.layers:".
    /// </summary>
    [Theory]
    [InlineData("NotJson", "$", "not valid JSON", "line 3")]
    [InlineData("MissingLayers", "$:", "missing field 'layers'")]
    [InlineData("NoLayers", "$.layers:", "at least one layer")]
    [InlineData("UnknownDefaultState", "$.layers[0].defaultState:", "'Idel'", "not a state", "Idle, Held")]
    [InlineData("UnknownTargetState", "$.layers[0].transitions[0].to:", "unknown state 'Hodl'")]
    [InlineData("UnknownSourceState", "$.layers[0].transitions[0].from:", "unknown state 'Idle2'")]
    [InlineData("UnknownConditionParameter", "$.layers[0].transitions[0].conditions[0].parameter:", "unknown parameter 'Hold'", "Held, Poke")]
    [InlineData("ModeMismatch", "$.layers[0].transitions[0].conditions[0].mode:", "'greater' does not apply", "true or false")]
    [InlineData("UnknownField", "$.layers[0].transitions[0].hasExitTim:", "unknown field 'hasExitTim'")]
    [InlineData("NoConditionsNoExitTime", "$.layers[0].transitions[0]:", "conditions or an exit time")]
    [InlineData("NegativeDuration", "$.layers[0].transitions[0].duration:", "must not be negative")]
    [InlineData("SelfTransitionFromState", "$.layers[0].transitions[0].canTransitionToSelf:", "only transitions from \"*\"")]
    [InlineData("UnknownClip", "$.layers[0].states[0].clip:", "unknown clip 'Wigle'", "Wiggle")]
    [InlineData("DuplicateState", "$.layers[0].states[1].name:", "duplicate state 'Idle'")]
    [InlineData("UnknownProperty", "$.clips.Wiggle.curves[0].property:", "unknown property 'positon'", "position, rotation, scale or color")]
    [InlineData("UnknownInterpolation", "$.clips.Wiggle.curves[0].interpolation:", "unknown interpolation 'cubic'")]
    [InlineData("KeysOutOfOrder", "$.clips.Wiggle.curves[0].keys[2].time:", "out of order", "0.05", "0.1")]
    [InlineData("WrongValueShape", "$.clips.Wiggle.curves[0].keys[0].value:", "[x, y]", "1 number")]
    [InlineData("BadColour", "$.clips.Wiggle.curves[0].keys[0].value:", "'#GG0000' is not a colour")]
    [InlineData("UnknownParameterType", "$.parameters[0].type:", "unknown parameter type 'boolean'")]
    [InlineData("TriggerDefault", "$.parameters[1].default:", "takes no default")]
    public void A_broken_animator_file_names_itself_the_place_and_the_fault(string file, params string[] words)
    {
        // The library is asked for a path without an extension, yet the message must begin with
        // the real file name, including ".json".
        var e = Assert.Throws<ContentException>(() => library.Load<AnimatorController>("Animators/Broken/" + file));
        Assert.StartsWith($"Animators/Broken/{file}.json: ", e.Message);
        // Each word is looked for on its own, so their order in the message is free.
        foreach (string word in words) Assert.Contains(word, e.Message);
    }

    [Fact]
    public void A_controller_loads_once_and_knows_its_states_layer_by_layer()
    {
        var controller = library.Load<AnimatorController>("Animators/Probe");
        // The second load must return the very same object, so controllers are shared between
        // animators and must not hold the state of any one of them.
        Assert.Same(controller, library.Load<AnimatorController>("Animators/Probe"));
        // State names belong to a layer: Tint exists in layer 1 only, and asking layer 0 for it
        // gives false instead of searching further.
        Assert.True(controller.HasState("Tint", layer: 1));
        Assert.False(controller.HasState("Tint", layer: 0));
    }
}
