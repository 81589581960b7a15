using System.Reflection;
using Pinfall.Engine.Content;
using Pinfall.Engine.UI;

namespace Pinfall.Game.Platform;

/// <summary>
/// Connects the button on its object to a public method of a behaviour on <see cref="target"/>, named
/// in the scene: <c>{ "type": "ClickBinding", "target": { "ref": "GameController" }, "method": "StartGame" }</c>.
/// A method with one bool parameter receives <see cref="argument"/>. A name that no behaviour of the
/// target has is a broken scene, reported when the button first comes alive.
/// </summary>
public sealed class ClickBinding : Behaviour
{
    public GameObject? target;

    public string method = "";

    /// <summary>Passed to a method that takes one bool (the replay buttons: true on the lost popup, false in play).</summary>
    public bool argument;

    protected override void Awake()
    {
        Button? button = GetComponent<Button>();
        if (button == null) return;
        Action call = ResolveCall()
            ?? throw new ContentException($"button '{name}' calls '{method}', which no behaviour of '{target?.name ?? "(no target)"}' has");
        button.onClick.AddListener(call);
    }

    /// <summary>The call the button makes, or null when the target has no such method.</summary>
    public Action? ResolveCall()
    {
        if (target == null) return null;
        foreach (Behaviour behaviour in target.GetComponents<Behaviour>())
        {
            Type type = behaviour.GetType();
            MethodInfo? plain = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (plain is not null && plain.ReturnType == typeof(void)) return plain.CreateDelegate<Action>(behaviour);
            MethodInfo? withFlag = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, [typeof(bool)]);
            if (withFlag is not null && withFlag.ReturnType == typeof(void))
            {
                Action<bool> flagged = withFlag.CreateDelegate<Action<bool>>(behaviour);
                bool value = argument;
                return () => flagged(value);
            }
        }
        return null;
    }
}
