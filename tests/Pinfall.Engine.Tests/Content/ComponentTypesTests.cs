/*
 * Checks that each ContentLibrary resolves component names only in its own assemblies: the
 * engine's, plus those given to its constructor. The tests set a plain library of the fixture
 * folder against one from FixtureContent.CreateLibrary, which adds this test assembly, and load
 * the same templates through both. Lever serves as the type that only the second one knows.
 */
using System.Reflection;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tests.Content.Components;

namespace Pinfall.Engine.Tests.Content;

/// <summary>Which component types a template may name is up to the library that loads it, and to nothing else.</summary>
public sealed class ComponentTypesTests
{
    [Fact]
    public void A_library_made_without_the_tests_components_refuses_them_even_though_they_are_loaded()
    {
        // This assembly, Lever's, is loaded and running; the library still does not know it.
        using var host = new GameHost(new WorldOptions { Content = new ContentLibrary(FixtureContent.Root) });

        ContentException e = Assert.Throws<ContentException>(() => host.Load("Templates/Gate"));

        Assert.StartsWith("Templates/Gate.json: $.components[0]: unknown component type 'Lever'", e.Message);
        // The refusal must come before any object of the template is left in the world.
        Assert.Empty(host.World.Roots);
    }

    [Fact]
    public void A_nested_template_resolves_its_types_through_the_library_that_loads_the_outer_file()
    {
        using var plain = new GameHost(new WorldOptions { Content = new ContentLibrary(FixtureContent.Root) });
        using var known = new GameHost(new WorldOptions { Content = FixtureContent.CreateLibrary() });

        // Room names AwakeProbe itself first; BigGate names nothing but nests Gate, whose Lever decides.
        Assert.Contains("Templates/Gate.json: $.components[0]: unknown component type 'Lever'",
            Assert.Throws<ContentException>(() => plain.Load("Templates/BigGate")).Message);
        // The same file loads here, so the failure above came from the library's types and not
        // from the template.
        Assert.NotNull(known.Load("Templates/BigGate").GetComponent<Lever>());
    }

    [Fact]
    public void Two_libraries_of_one_folder_keep_their_own_types_and_their_own_loaded_templates()
    {
        var plain = new ContentLibrary(FixtureContent.Root);
        ContentLibrary known = FixtureContent.CreateLibrary();

        // The library that knows Lever loads first on purpose: if loaded templates were shared
        // between libraries, the plain one would find Gate ready and not throw.
        Assert.NotNull(known.Load<Template>("Templates/Gate"));
        Assert.Throws<ContentException>(() => plain.Load<Template>("Templates/Gate"));
        Assert.Equal(new[] { typeof(Component).Assembly }, plain.ComponentTypes.Assemblies);
        Assert.Equal(new[] { typeof(Component).Assembly, typeof(Lever).Assembly }, known.ComponentTypes.Assemblies);
    }

    [Fact]
    public void The_engine_components_need_no_registering_and_an_assembly_given_twice_counts_once()
    {
        Assembly tests = typeof(Lever).Assembly;
        // The engine's assembly is passed second and the tests' assembly twice, yet the list below
        // has the engine first and each assembly once.
        var library = new ContentLibrary(FixtureContent.Root, tests, typeof(Component).Assembly, tests);

        Assert.Equal(new[] { typeof(Component).Assembly, tests }, library.ComponentTypes.Assemblies);
        Assert.True(library.ComponentTypes.Includes(tests));
        Assert.False(new ContentLibrary(FixtureContent.Root).ComponentTypes.Includes(tests));
        Assert.Equal(typeof(BoxCollider2D), library.ComponentTypes.Find("BoxCollider2D", out _));
    }
}
