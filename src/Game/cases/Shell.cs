using System.Collections;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases;

/// <summary>Picks the main menu for the kind of machine: the desktop gets the menu for machines that are not phones.</summary>
public sealed class RuntimeManager : Behaviour
{
    public UIManager? mainUIManager;
    public SceneObject? normalMainMenu, noMobileMainMenu, videoSettingsButton;
    public bool demo;

    /// <summary>The desktop build is neither a phone nor a console nor a browser.</summary>
    public static bool IsMobile => Application.isMobilePlatform;

    public override void Awake()
    {
        if (demo) return;
        if (IsMobile)
        {
            if (mainUIManager is { uiObjects.Count: > 0 } m) m.uiObjects[0].uiGameObject = normalMainMenu;
            videoSettingsButton?.SetActive(false);
            return;
        }
        normalMainMenu?.SetActive(false);
        noMobileMainMenu?.SetActive(true);
        if (mainUIManager is { uiObjects.Count: > 0 } main) main.uiObjects[0].uiGameObject = noMobileMainMenu;
    }
}

/// <summary>The quit warning (also on Escape on the main menu), quit, and the rate button.</summary>
public sealed class ApplicationFunctions : Behaviour
{
    public UIManager? mainUIManager;
    public SceneObject? quitWarningUI;

    public override void Update()
    {
        if (mainUIManager is { selectedMenu: 0 } && Input.GetKeyDown(KeyCode.Escape)) ShowQuitWarningUI();
    }

    public void ShowQuitWarningUI()
    {
        AudioManager.instance?.PlaySound("UIClick");
        quitWarningUI?.SetActive(true);
    }

    public void HideQuitWarningUI()
    {
        AudioManager.instance?.PlaySound("UIClick");
        quitWarningUI?.SetActive(false);
    }

    public void Quit()
    {
        AudioManager.instance?.PlaySound("UIClick");
        Application.Quit();
    }

    public void RateUrl() => AudioManager.instance?.PlaySound("UIClick");
}

/// <summary>The black full-screen fade, and the way back to the lobby.</summary>
public sealed class FadeCase : Behaviour
{
    public const float FadeSeconds = 0.85f, WaitSeconds = 0.95f;
    public const int LobbyIndex = 2;

    public Image? fadeImage;
    private bool İsInTransition;
    private float transition;
    private bool İsShowing;
    private float duration;

    public float Level => transition;
    public bool InTransition => İsInTransition;

    public void Fade(bool showing, float duration)
    {
        this.duration = duration;
        İsInTransition = true;
        İsShowing = showing;
        transition = showing ? 0f : 1f;
    }

    public override void Update()
    {
        if (!İsInTransition) return;
        transition += (İsShowing ? 1f : -1f) * Time.deltaTime / Math.Max(1e-4f, duration);
        if (fadeImage)
        {
            fadeImage!.color = new Color(0f, 0f, 0f, Mathf.Clamp01(transition));
            fadeImage.raycastTarget = transition > 0f;
        }
        if (transition > 1f || transition < 0f) İsInTransition = false;
    }

    /// <summary>Back to the lobby.</summary>
    public void MenuOn() => StartCoroutine("MenuONn");

    private IEnumerator MenuONn()
    {
        var lobby = SceneObject.Find("MenuAll");
        if (lobby) Destroy(lobby);
        Fade(true, FadeSeconds);
        yield return new WaitForSeconds(WaitSeconds);
        SceneManager.LoadScene(LobbyIndex);
    }
}
