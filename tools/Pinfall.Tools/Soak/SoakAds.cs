using Pinfall.Game.Platform;

namespace Pinfall.Tools.Soak;

/// <summary>
/// An ad network for the soak: interstitials and rewarded videos are available most of the time, and
/// each show ends a seeded number of frames later (sometimes at once), a video watched to the end or
/// not. Its answers run on the world's thread, from <see cref="Tick"/> before a frame.
/// </summary>
internal sealed class SoakAds(Random random) : IAdMediation
{
    public const string Network = "soak";

    private readonly List<(long Due, Action Answer)> pending = new();
    private long frame;
    private bool available = true;

    /// <summary>A show has not ended yet.</summary>
    public bool Showing => pending.Count > 0;

    public bool IsInterstitialAvailable => available && !Showing;

    public bool IsRewardedVideoAvailable => available && !Showing;

    public void Initialize()
    {
    }

    public void ShowInterstitial(Action<string> closed) => Answer(() => closed(Network));

    public void ShowRewardedVideo(Action<bool, string> completed)
    {
        bool watched = random.Next(3) != 0;
        Answer(() => completed(watched, Network));
    }

    /// <summary>Before each frame: answers the shows that are due, and now and then the network runs dry for a while.</summary>
    public void Tick()
    {
        frame++;
        if (frame % 60 == 0) available = random.Next(5) != 0;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due > frame) continue;
            Action answer = pending[i].Answer;
            pending.RemoveAt(i--);
            answer();
        }
    }

    private void Answer(Action answer)
    {
        int after = random.Next(4) == 0 ? 0 : random.Next(1, 90);
        if (after == 0) answer();
        else pending.Add((frame + after, answer));
    }
}
