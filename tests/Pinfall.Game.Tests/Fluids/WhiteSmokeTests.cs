/*
 * Checks that the steam and rock burst effects remove themselves after WhiteSmoke.Lifetime, and
 * that the steam's settings make it white, rising and fading. Both tests load the templates into a
 * headless GameHost, and the removal is timed on the host's own clock.
 */
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Game.Fluids;
using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Fluids;

/// <summary>The steam puff and the burst at a new rock clearing themselves away.</summary>
public sealed class WhiteSmokeTests : IDisposable
{
    private readonly GameHost host = new(new WorldOptions { Content = GameContent.Library() });

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Templates/Steam")]
    [InlineData("Templates/RockBurst")]
    public void An_effect_with_white_smoke_is_gone_2_s_after_it_first_ran(string template)
    {
        GameObject effect = host.Load(template);
        host.RunFrame();
        // Taken after the first frame, because the lifetime counts from when the effect first ran
        // and not from loading.
        double started = host.Time;
        // Started by hand, as the steam does not play on waking.
        foreach (ParticleSystem particles in effect.GetComponentsInChildren<ParticleSystem>()) particles.Play();

        Assert.True(host.RunUntil(() => effect == null, 3), "the effect was never removed");
        // Allows one frame of 1/60 s, since the removal is seen at a frame's end.
        Assert.Equal(WhiteSmoke.Lifetime, host.Time - started, 1.0 / 60.0 + 1e-4);
        Assert.Empty(host.World.FindObjectsOfType<ParticleSystem>());
    }

    [Fact]
    public void The_steam_is_white_and_rises_while_it_fades()
    {
        ParticleSystem steam = host.Load("Templates/Steam").GetComponent<ParticleSystem>()!;
        Assert.False(steam.playOnAwake);
        // Negative gravity pushes the particles upwards.
        Assert.True(steam.gravity < 0f, "the steam falls");
        Assert.True(steam.startColor.r > 0.95f && steam.startColor.g > 0.95f && steam.startColor.b > 0.95f);
        Assert.Equal(0f, steam.endColor.a);
        Assert.True(steam.endSize > steam.startSize);
    }
}
