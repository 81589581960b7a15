/*
 * Registers the built-in asset kinds with a library, and is called from the library's constructor.
 * Four of them share ".json", so the requested asset type, not the extension, decides which loader
 * reads a file.
 */
using Pinfall.Engine.Audio;

namespace Pinfall.Engine.Content;

/// <summary>The kinds of asset every content library knows.</summary>
internal static class ContentLoaders
{
    public static void RegisterDefaults(ContentLibrary library)
    {
        library.RegisterLoader<Template>(".json", TemplateLoader.Load);
        library.RegisterLoader<Pinfall.Engine.Animation.AnimatorController>(".json", static (_, path, file) => Pinfall.Engine.Animation.AnimatorControllerReader.Load(path, file));
        library.RegisterLoader<Pinfall.Engine.Rendering.Sprite>(".json", static (_, path, file) => Pinfall.Engine.Rendering.Sprite.Load(path, file));
        library.RegisterLoader<Pinfall.Engine.Skeletons.SkeletonData>(".json", static (_, path, file) => Pinfall.Engine.Skeletons.SkeletonData.Load(path, file));
        library.RegisterLoader<AudioClip>(".wav", static (_, path, file) =>
        {
            try
            {
                return AudioClip.LoadWav(file);
            }
            catch (ContentException e)
            {
                // LoadWav is given only the disk path, so its error is rethrown with the content
                // path in front, with the first exception kept inside.
                throw new ContentException($"{path}.wav: {e.Message}", e);
            }
        });
    }
}
