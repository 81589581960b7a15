using Pinfall.Engine.Content;

namespace Pinfall.Engine.Tests.Content;

/// <summary>
/// The engine tests' content folder, Fixtures/content, copied beside the tests as "content": the default
/// content of every world the tests make, with the tests' own physics.json.
/// </summary>
internal static class FixtureContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A library of the fixture folder whose templates may name this assembly's test components.</summary>
    public static ContentLibrary CreateLibrary() => new(Root, typeof(FixtureContent).Assembly);
}
