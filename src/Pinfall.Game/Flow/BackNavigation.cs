using Pinfall.Engine.Input;
using Pinfall.Engine.UI;

namespace Pinfall.Game.Flow;

/// <summary>
/// The Escape key, as a desktop player expects it: it closes the frontmost popup or panel through its own
/// close button, leaves a level for the home screen, and on the home screen asks whether to quit.
/// During the loading screen it does nothing.
/// </summary>
public sealed class BackNavigation : Behaviour
{
    /// <summary>The "Quit Pinfall?" prompt; its Yes ends the program, its No (the close button) closes it.</summary>
    public GameObject? quitPanel;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Back();
    }

    /// <summary>What Escape does now.</summary>
    public void Back()
    {
        LevelManager? controller = LevelManager.instance;
        if (controller == null || controller.loading is { } loading && loading.gameObject.activeInHierarchy) return;
        UiSystem? ui = gameObject.World.GetSystem<UiSystem>();
        if (ui?.Frontmost<BackButton>() is { } close)
        {
            // A close button that cannot act now (a countdown still running) keeps its popup open.
            close.GetComponent<Button>()?.Click();
            return;
        }
        if (InPlay(controller))
        {
            controller.Home();
            return;
        }
        if (controller.panelStart != null && controller.panelStart.activeInHierarchy) PanelTransition.Open(quitPanel);
    }

    /// <summary>The quit prompt's Yes: asks the host to end the program.</summary>
    public void Quit() => gameObject.World.RequestQuit();

    /// <summary>The quit prompt's No.</summary>
    public void CloseQuit() => PanelTransition.Close(quitPanel);

    private static bool InPlay(LevelManager controller)
        => Shown(controller.panelLevel) || Shown(controller.panelEnd) || Shown(controller.panelReset) || controller.Background != null;

    private static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;
}
