namespace Pinfall.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>
    /// The state hash of <see cref="StandardScene"/> after its 600 steps, measured on Linux x64 with AVX2
    /// and FMA (CI's platform) on .NET 10.0.12, in Debug and Release builds alike. Anything that changes how
    /// bodies or fluid particles move changes it, so this test failing means the physics moved. When that
    /// is on purpose (a changed default, a change to the scene or to the fluid solver), run this test,
    /// copy the hash its message reports here, and in the same commit say why the physics moved. When it
    /// is not on purpose, find the change that moved it. A new runtime may move it too: check that the
    /// other engine tests still pass, then pin the new hash in a commit of its own that names the runtime.
    /// The pool's particles are hashed through their objects since they stopped being physics bodies: the
    /// engine's own fluid solver moves them, so this hash is the solver's as much as Aether's.
    /// </summary>
    private const ulong ExpectedHash = 0x516BE6649A46BD72UL;

    [LinuxX64Fact]
    public void The_standard_scene_ends_its_600_steps_in_the_state_pinned_here()
    {
        using StandardScene scene = StandardScene.Run();
        ulong hash = scene.StateHash();
        Assert.True(hash == ExpectedHash,
            $"the standard scene ended in state 0x{hash:X16}, not the pinned 0x{ExpectedHash:X16} (.NET {Environment.Version}): "
            + "if the physics moved on purpose, pin the new hash and say why in the commit");
    }

    [Fact]
    public void The_standard_scene_really_exercises_the_fluid_the_hinge_the_stack_and_the_handlers()
    {
        using StandardScene scene = StandardScene.Run();

        Assert.Equal(60, scene.Pool.liveCount);
        // The pin was pulled: the pool poured out of its chamber, which ends above y 1.85.
        int poured = 0;
        foreach (System.Numerics.Vector2 p in scene.Pool.LiveParticles) if (p.Y < 1.5f) poured++;
        Assert.True(poured > 30, $"the pool should have poured out; {poured} of 60 particles did");
        Assert.InRange(scene.Burnt, 1, 5); // some stones were burnt: the trigger handler destroyed bodies
        Assert.True(scene.Petrified >= 1, "a lava ball should have turned to rock");
        Assert.NotEqual(0f, scene.Seesaw.jointAngle);
        Assert.InRange(scene.Seesaw.jointAngle, -28f, 28f); // the limit holds, give or take the solver's slop
    }

    [Fact]
    public void Worlds_on_two_threads_at_once_end_in_the_same_state_as_one_after_another()
    {
        ulong first, second;
        using (StandardScene alone = StandardScene.Run()) first = alone.StateHash();
        using (StandardScene again = StandardScene.Run()) second = again.StateHash();

        var together = new ulong[2];
        Thread[] threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using StandardScene scene = StandardScene.Run();
            together[i] = scene.StateHash();
        })).ToArray();
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) t.Join();

        Assert.Equal(first, second);
        Assert.Equal(new[] { first, first }, together);
    }
}
