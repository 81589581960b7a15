namespace Pinfall.Engine.Rendering;

/// <summary>A renderer that moves on by itself each frame (particles, skeletons) while its object is active.</summary>
internal interface IFrameAdvanced
{
    void Advance(float deltaTime);
}
