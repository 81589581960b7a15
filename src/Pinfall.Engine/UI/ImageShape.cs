namespace Pinfall.Engine.UI;

/// <summary>The outline an image is drawn in.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle with corners rounded by the image's corner radius.</summary>
    Rounded,
}
