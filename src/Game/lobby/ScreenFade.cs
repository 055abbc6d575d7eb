using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

/// <summary>
/// A full-screen black fade: a request sets where it starts and how long a full fade takes, and each frame's step
/// moves it on and colours the image. Shared by the menu panels, the stand-alone fade and the lobby controller.
/// </summary>
public sealed class ScreenFade
{
    public bool İsInTransition;
    /// <summary>0 clear to 1 black; not clamped while it runs.</summary>
    public float transition;
    /// <summary>True darkens, false clears.</summary>
    public bool İsShowing;
    public float duration;

    public void Fade(bool showing, float duration)
    {
        this.duration = duration;
        İsInTransition = true;
        İsShowing = showing;
        transition = showing ? 0f : 1f;
    }

    /// <summary>The frame's step; the image keeps its last colour once the fade has run out.</summary>
    public void Step(float frameTime, Image? image)
    {
        if (!İsInTransition) return;
        var step = duration > 0f ? frameTime / duration : float.PositiveInfinity;
        transition += İsShowing ? step : -step;
        if (image) image!.color = new Color(0f, 0f, 0f, Mathf.Clamp01(transition));
        if (transition > 1f || transition < 0f) İsInTransition = false;
    }
}

/// <summary>A fade a button can start: black for a moment, then clear again.</summary>
public sealed class FadeManager : Behaviour
{
    private static readonly DeviceLocal<FadeManager?> _instance = new((FadeManager?)null);

    public static FadeManager? Instance { get => _instance.Value; private set => _instance.Value = value; }

    public Image? fadeImage;
    internal readonly ScreenFade fade = new();

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Update() => fade.Step(Time.deltaTime, fadeImage);

    public void Fade(bool showing, float duration) => fade.Fade(showing, duration);

    public void fadeOnOff() => StartCoroutine("FadeOutWait");

    public System.Collections.IEnumerator FadeOutWait()
    {
        Fade(true, 0.75f);
        yield return new WaitForSeconds(1f);
        Fade(false, 0.75f);
    }
}

/// <summary>
/// Shows the lobby controller's fade requests on screen: the controller only records them, and this follows each
/// new one with a fade of its own.
/// </summary>
public sealed class LobbyFade : Behaviour
{
    public ConnectMenu? menu;
    public Image? fadeImage;
    private readonly ScreenFade _fade = new();
    private int _seen;

    public override void Update()
    {
        if (menu && menu!.fadeRequests != _seen)
        {
            _seen = menu.fadeRequests;
            _fade.Fade(menu.İsShowing, menu.duration);
        }
        _fade.Step(Time.deltaTime, fadeImage);
    }
}
