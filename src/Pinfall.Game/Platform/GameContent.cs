using System.Reflection;
using Pinfall.Engine.Content;

namespace Pinfall.Game.Platform;

/// <summary>
/// The one place the game's content libraries are made: a library whose templates may name the game's
/// components as well as the engine's. Every world that plays the game's scenes and levels gets one.
/// </summary>
public static class GameContent
{
    /// <summary>The assembly of the game's components.</summary>
    public static Assembly Components => typeof(GameContent).Assembly;

    /// <summary>The game's content folder where <see cref="ContentLibrary.FindDefaultRoot()"/> finds it.</summary>
    public static ContentLibrary Library() => Library(ContentLibrary.FindDefaultRoot());

    /// <summary>
    /// The content folder at <paramref name="root"/>; <paramref name="moreComponents"/> adds the components
    /// of other assemblies, such as a test's own fixture components.
    /// </summary>
    public static ContentLibrary Library(string root, params Assembly[] moreComponents)
        => new(root, [Components, .. moreComponents]);
}
