using Pinfall.Engine.Content;

namespace Pinfall.Engine.Tests.Content;

/// <summary>The fixture content folder copied beside the tests.</summary>
internal static class FixtureContent
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    public static ContentLibrary CreateLibrary()
    {
        // The scan of loaded assemblies finds the test components too; registering says so outright.
        TemplateTypes.Register(typeof(FixtureContent).Assembly);
        return new ContentLibrary(Root);
    }
}
