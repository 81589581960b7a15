using System.Numerics;
using Pinfall.Engine.Animation;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tests.Content;

namespace Pinfall.Engine.Tests.Animation;

/// <summary>
/// A headless game over the fixture content, with an animated object built the way a template builds it:
/// a tinted root holding the animator, a child "Head" with a tinted "Eye", and a tinted decoy "Eye"
/// straight under the root, so a path that is followed loosely shows up.
/// </summary>
internal sealed class AnimatorRig : IDisposable
{
    public AnimatorRig()
    {
        Library = FixtureContent.CreateLibrary();
        Host = new GameHost(new WorldOptions { Content = Library });
    }

    public GameHost Host { get; }
    public ContentLibrary Library { get; }

    public AnimatorSystem System => Host.World.GetSystem<AnimatorSystem>()!;

    public Animator Spawn(string controllerPath = "Animators/Probe")
    {
        AnimatorController controller = Library.Load<AnimatorController>(controllerPath);
        GameObject root = Host.Load(Template.FromCode("Tests/Animated", go =>
        {
            go.AddComponent<Tint>();
            go.CreateChild("Head").CreateChild("Eye").AddComponent<Tint>();
            go.CreateChild("Eye").AddComponent<Tint>();
            go.AddComponent<Animator>().controller = controller;
        }));
        return root.GetComponent<Animator>()!;
    }

    /// <summary>Runs frames while the layer stays in <paramref name="state"/>; returns how many it took to leave.</summary>
    public int FramesToLeave(Animator animator, string state, int layer = 0, int limit = 600)
    {
        int frames = 0;
        while (animator.IsInState(state, layer) && frames < limit)
        {
            Host.RunFrame();
            frames++;
        }
        return frames;
    }

    public static Color ColorOf(GameObject go) => go.GetComponent<Tint>()!.color;

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Color expected, Color actual, float tolerance = 1e-3f)
        => Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance,
            $"expected {expected}, got {actual}");

    public void Dispose() => Host.Dispose();
}
