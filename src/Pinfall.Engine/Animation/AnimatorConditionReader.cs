/*
 * Turns one JSON condition into an AnimatorCondition, or throws an error raised on the field at
 * fault. Read resolves the parameter name first, because the parameter's type decides which modes
 * are allowed and which one is implied when none is given. The mode in turn decides whether a
 * threshold is required or refused. The other methods map a type or mode to what Read needs for
 * that check and for the wording of its errors.
 */
namespace Pinfall.Engine.Animation;

/// <summary>Reads one transition condition and checks that its mode suits its parameter's type.</summary>
internal static class AnimatorConditionReader
{
    public static AnimatorCondition Read(JsonCursor c, AnimatorParameter[] parameters)
    {
        c.ExpectObject("parameter", "mode", "threshold");
        JsonCursor parameterField = c.Field("parameter");
        string name = parameterField.Name();
        // This index is stored in the condition and later picks a slot in the animator's values,
        // so the array must be the one, in the same order, that the controller is built with.
        int index = Array.FindIndex(parameters, p => p.Name == name);
        if (index < 0)
        {
            string known = parameters.Length == 0 ? "the file declares none" : "parameters: " + string.Join(", ", parameters.Select(p => p.Name));
            throw parameterField.Error($"unknown parameter '{name}' ({known})");
        }
        AnimatorParameterType type = parameters[index].Type;

        AnimatorConditionMode mode;
        if (c.TryField("mode", out JsonCursor modeField))
        {
            mode = modeField.String() switch
            {
                "true" => AnimatorConditionMode.IsTrue,
                "false" => AnimatorConditionMode.IsFalse,
                "set" => AnimatorConditionMode.TriggerSet,
                "greater" => AnimatorConditionMode.Greater,
                "less" => AnimatorConditionMode.Less,
                "equals" => AnimatorConditionMode.EqualTo,
                "notEquals" => AnimatorConditionMode.NotEqualTo,
                string other => throw modeField.Error($"unknown mode '{other}' (expected true, false, set, greater, less, equals or notEquals)"),
            };
            // Only a mode that was written out needs this check; the defaults in the other branch
            // suit their type already.
            if (!Fits(type, mode))
                throw modeField.Error($"mode '{modeField.String()}' does not apply to the {Describe(type)} parameter '{name}' (use {ModesFor(type)})");
        }
        else
        {
            // A bool without a mode is tested for true and a trigger for being set. Numbers have
            // no such obvious test, so they must name one.
            mode = type switch
            {
                AnimatorParameterType.Bool => AnimatorConditionMode.IsTrue,
                AnimatorParameterType.Trigger => AnimatorConditionMode.TriggerSet,
                _ => throw c.Error($"a condition on the {Describe(type)} parameter '{name}' needs a mode ({ModesFor(type)})"),
            };
        }

        bool compares = mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less
            or AnimatorConditionMode.EqualTo or AnimatorConditionMode.NotEqualTo;
        // Stays 0 for modes that do not compare, where Holds ignores it.
        double threshold = 0;
        if (c.TryField("threshold", out JsonCursor thresholdField))
        {
            if (!compares) throw thresholdField.Error($"mode '{ModeName(mode)}' takes no threshold");
            threshold = thresholdField.Number();
        }
        else if (compares)
        {
            throw c.Error($"mode '{ModeName(mode)}' needs a threshold");
        }
        return new AnimatorCondition(index, mode, threshold);
    }

    /// <summary>
    /// Floats get no equality modes, while ints reach the last arm and take all four comparisons.
    /// Keep ModesFor in step, since it words the same rule.
    /// </summary>
    private static bool Fits(AnimatorParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorParameterType.Bool => mode is AnimatorConditionMode.IsTrue or AnimatorConditionMode.IsFalse,
        AnimatorParameterType.Trigger => mode is AnimatorConditionMode.TriggerSet,
        AnimatorParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less
            or AnimatorConditionMode.EqualTo or AnimatorConditionMode.NotEqualTo,
    };

    private static string ModesFor(AnimatorParameterType type) => type switch
    {
        AnimatorParameterType.Bool => "true or false",
        AnimatorParameterType.Trigger => "set",
        AnimatorParameterType.Float => "greater or less",
        _ => "greater, less, equals or notEquals",
    };

    private static string Describe(AnimatorParameterType type) => type.ToString().ToLowerInvariant();

    /// <summary>
    /// Reverses the mode switch in Read. The last arm stands for NotEqualTo, so a new mode needs an
    /// arm of its own here.
    /// </summary>
    private static string ModeName(AnimatorConditionMode mode) => mode switch
    {
        AnimatorConditionMode.IsTrue => "true",
        AnimatorConditionMode.IsFalse => "false",
        AnimatorConditionMode.TriggerSet => "set",
        AnimatorConditionMode.Greater => "greater",
        AnimatorConditionMode.Less => "less",
        AnimatorConditionMode.EqualTo => "equals",
        _ => "notEquals",
    };
}
