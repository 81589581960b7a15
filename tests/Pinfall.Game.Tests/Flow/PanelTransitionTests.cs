using System.Numerics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Ui;

namespace Pinfall.Game.Tests.Flow;

/// <summary>How the controller's popups come and go on screen.</summary>
public sealed class PanelTransitionTests
{
    [Fact]
    public void A_result_popup_fades_in_and_grows_to_its_size_within_a_quarter_second_and_hides_at_once()
    {
        using GameRun run = GameRun.Returning((GameConstants.PICK_LEVEL, 1), (GameConstants.LEVEL, 1));
        run.FinishLoading();
        run.Click("UI/PanelStart/Play");
        run.Host.RunSeconds(0.5);

        run.Controller.LoseGame();
        CanvasGroup fade = run.Find("UI/PanelReset").GetComponent<CanvasGroup>()!;
        Transform card = run.Find("UI/PanelReset/Card").transform;
        Assert.True(run.Shown("UI/PanelReset"));
        Assert.Equal(0f, fade.alpha);
        Assert.Equal(PopupEntrance.StartScale, card.localScale.X);

        run.Host.RunSeconds(0.1);
        Assert.InRange(fade.alpha, 0.05f, 0.95f);
        Assert.InRange(card.localScale.X, PopupEntrance.StartScale + 0.01f, 1.2f);

        run.Host.RunSeconds(0.25);
        Assert.Equal(1f, fade.alpha);
        Assert.Equal(Vector2.One, card.localScale);

        run.Controller.Replay(true);
        Assert.False(run.Shown("UI/PanelReset"));

        // Closed half-way in, it opens from the start again next time.
        run.Host.RunSeconds(1.1);
        run.Controller.LoseGame();
        run.Host.RunSeconds(0.1);
        run.Controller.Replay(true);
        Assert.Equal((1f, Vector2.One), (fade.alpha, card.localScale));
        // Lost again once the replayed level is in (a loss reported before comes from the level left).
        run.Host.RunSeconds(0.3);
        run.Controller.LoseGame();
        Assert.Equal((0f, PopupEntrance.StartScale), (fade.alpha, card.localScale.X));
    }
}
