using Pinfall.Engine.Animation;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests;

/// <summary>
/// A headless world over the game's content with one object playing one of the game's animator
/// controllers: a tinted root holding the animator and a tinted child "Knob", as the pin head has.
/// </summary>
internal sealed class AnimatorStage : IDisposable
{
    public AnimatorStage(string controllerPath)
    {
        Host = new GameHost(new WorldOptions { Content = GameContent.Library() });
        AnimatorController controller = Host.World.Content.Load<AnimatorController>(controllerPath);
        GameObject root = Host.Load(Template.FromCode("Tests/Animated", go =>
        {
            go.AddComponent<Tint>();
            go.CreateChild("Knob").AddComponent<Tint>();
            go.AddComponent<Animator>().controller = controller;
        }));
        Animator = root.GetComponent<Animator>()!;
    }

    public GameHost Host { get; }

    public Animator Animator { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>The smallest coloured thing an animation can fade.</summary>
    private sealed class Tint : Component, IColored
    {
        public Color color { get; set; } = Color.White;
    }
}
