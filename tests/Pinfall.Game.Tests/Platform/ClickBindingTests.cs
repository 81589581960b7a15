/*
 * Checks that a ClickBinding connects a button to a method named in scene data, and that a name it
 * cannot bind is refused as soon as the button wakes. BoundButton prepares a hidden button, and
 * activating it makes the binding look up its method on the target. Panel logs its calls so that a
 * test can compare both the method and the argument. The last test resolves the bindings of the
 * real main scene.
 */
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Platform;

/// <summary>Buttons wired to the game by method names written in the scene.</summary>
public sealed class ClickBindingTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Panel : Behaviour
    {
        public readonly List<string> calls = new();

        public void Open() => calls.Add("Open");

        public void Skip(bool fromPlay) => calls.Add($"Skip {fromPlay}");

        /// <summary>
        /// Its name matches but it returns a value, so a binding to it must be refused; the log
        /// entry would betray a call.
        /// </summary>
        public bool Buy()
        {
            calls.Add("Buy");
            return true;
        }
    }

    /// <summary>A button bound to <paramref name="method"/> of <paramref name="target"/>, created hidden so its fields are set before it wakes.</summary>
    private static GameObject BoundButton(GameObject target, string method, bool argument = false)
    {
        var go = new GameObject("Button");
        // Were the object active, the binding would wake when added, before its target and method
        // were set.
        go.SetActive(false);
        go.AddComponent<Button>();
        ClickBinding binding = go.AddComponent<ClickBinding>();
        binding.target = target;
        binding.method = method;
        binding.argument = argument;
        return go;
    }

    [Theory]
    [InlineData("Open", false, "Open")]
    [InlineData("Skip", true, "Skip True")]
    [InlineData("Skip", false, "Skip False")]
    public void A_click_calls_the_named_method_with_the_written_argument(string method, bool argument, string expected)
    {
        var target = new GameObject("Target");
        Panel panel = target.AddComponent<Panel>();
        GameObject button = BoundButton(target, method, argument);
        button.SetActive(true);

        // Raises the click event directly, so no pointer, layout or frame is involved.
        button.GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal([expected], panel.calls);
    }

    [Theory]
    [InlineData("Close")]
    [InlineData("Buy")]
    [InlineData("open")]
    public void A_method_the_target_lacks_is_a_scene_error_naming_the_button_and_the_method(string method)
    {
        var target = new GameObject("Target");
        target.AddComponent<Panel>();
        GameObject button = BoundButton(target, method);

        // "Close" does not exist, "Buy" returns a bool and "open" differs from Open only in case;
        // each fails on activation, before any click.
        var error = Assert.Throws<ContentException>(() => button.SetActive(true));
        Assert.Contains("'Button'", error.Message);
        Assert.Contains($"'{method}'", error.Message);
    }

    [Fact]
    public void Every_binding_of_the_main_scene_reaches_a_method()
    {
        using var run = GameRun.Returning();
        // Panels that start hidden hold buttons too, so inactive objects are searched as well.
        List<ClickBinding> bindings = run.Scene.GetComponentsInChildren<ClickBinding>(includeInactive: true);
        Assert.NotEmpty(bindings);
        Assert.All(bindings, b => Assert.NotNull(b.ResolveCall()));
    }
}
