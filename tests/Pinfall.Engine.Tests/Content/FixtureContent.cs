using Pinfall.Engine.Content;

namespace Pinfall.Engine.Tests.Content;

/// <summary>The fixture content folder copied beside the tests.</summary>
internal static class FixtureContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    /// <summary>A library of the fixture folder whose templates may name this assembly's test components.</summary>
    public static ContentLibrary CreateLibrary() => new(Root, typeof(FixtureContent).Assembly);
}
