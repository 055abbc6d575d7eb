using System.Collections;

namespace Brakmoor.Game.Lobby;

/// <summary>The splash scene: fade the picture in and out, then go on if the device has a network path.</summary>
public sealed class SplashFade : Behaviour
{
    internal const string NoInternetText = "Please Check Internet Connection...";

    public string loadLevel = "";
    /// <summary>The no-internet panel with its retry button.</summary>
    public SceneObject? İnternet;
    /// <summary>The panel's message line.</summary>
    public string Error1 = "";
    /// <summary>Alpha of the splash picture.</summary>
    public float splashAlpha = 1f;

    private float _fadeFrom, _fadeTo, _fadeDuration, _fadeTime;

    public override void Start() => StartCoroutine(Timeline());

    private IEnumerator Timeline()
    {
        if (İnternet) İnternet!.SetActive(false);
        splashAlpha = 0f;
        FadeIn();
        yield return new WaitForSeconds(2.5f);
        FadeOut();
        yield return new WaitForSeconds(2.5f);
        if (Reachable()) SceneManager.LoadScene(loadLevel);
        else
        {
            if (İnternet) İnternet!.SetActive(true);
            Error1 = NoInternetText;
        }
    }

    /// <summary>Any path counts; a room server on this machine counts as a local network.</summary>
    private static bool Reachable()
        => Application.internetReachability != NetworkReachability.NotReachable || GameBoot.LoopbackServerConfigured;

    public void FadeIn() => CrossFade(1f, 1.5f);
    public void FadeOut() => CrossFade(0f, 2.5f);

    /// <summary>Bound to the retry button: the splash again from its start.</summary>
    public void Rstart() => SceneManager.LoadScene(0);

    private void CrossFade(float to, float duration)
    {
        _fadeFrom = splashAlpha;
        _fadeTo = to;
        _fadeDuration = duration;
        _fadeTime = 0f;
    }

    public override void OnGUI()
    {
        int w = Screen.width, h = Screen.height;
        var c = GUI.color;
        GUI.color = new Color(1f, 1f, 1f, splashAlpha);
        GUI.Label(new Rect(w / 2 - 150, h / 2 - 20, 300, 40), "BRAKMOOR", TitleStyle);
        GUI.color = c;
        if (!İnternet || !İnternet!.activeSelf) return;
        GUI.Box(new Rect(w / 2 - 170, h / 2 + 40, 340, 110), "");
        GUI.Label(new Rect(w / 2 - 155, h / 2 + 55, 310, 30), Error1);
        if (GUI.Button(new Rect(w / 2 - 60, h / 2 + 100, 120, 32), "Retry")) Rstart();
    }

    private GUIStyle? _title;
    private GUIStyle TitleStyle => _title ??= new GUIStyle(GUI.skin.label) { fontSize = 32, alignment = TextAnchor.MiddleCenter };

    public override void Update()
    {
        if (_fadeDuration <= 0f) return;
        _fadeTime += Time.deltaTime;
        var t = Mathf.Clamp01(_fadeTime / _fadeDuration);
        splashAlpha = t >= 1f ? _fadeTo : Mathf.Lerp(_fadeFrom, _fadeTo, t);
        if (t >= 1f) _fadeDuration = 0f;
    }
}
