using System.Collections;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

/// <summary>The splash scene: fade the picture in and out, then go on if the device has a network path.</summary>
public sealed class SplashFade : Behaviour
{
    public Image? splashImage;
    public string loadLevel = "";
    /// <summary>The no-internet panel with its retry button.</summary>
    public SceneObject? İnternet;
    /// <summary>The panel's message line.</summary>
    public Text? Error1;
    /// <summary>Texts on the picture, faded with it.</summary>
    public List<Graphic> fadeWithImage = new();

    public override void Start() => StartCoroutine(Timeline());

    private IEnumerator Timeline()
    {
        if (İnternet) İnternet!.SetActive(false);
        if (splashImage) splashImage!.canvasRenderer.SetAlpha(0f);
        FadeIn();
        yield return new WaitForSeconds(2.5f);
        FadeOut();
        yield return new WaitForSeconds(2.5f);
        if (Reachable()) SceneManager.LoadScene(loadLevel);
        else
        {
            if (İnternet) İnternet!.SetActive(true);
            if (Error1) Error1!.Tr(ExtraText.NoInternet);
        }
    }

    /// <summary>Any path counts; a room server on this machine counts as a local network.</summary>
    private static bool Reachable()
        => Application.internetReachability != NetworkReachability.NotReachable || GameBoot.LoopbackServerConfigured;

    public void FadeIn() { if (splashImage) splashImage!.CrossFadeAlpha(1f, 1.5f, false); }
    public void FadeOut() { if (splashImage) splashImage!.CrossFadeAlpha(0f, 2.5f, false); }

    /// <summary>Bound to the retry button: the splash again from its start.</summary>
    public void Rstart() => SceneManager.LoadScene(0);

    public override void LateUpdate()
    {
        if (!splashImage) return;
        var a = splashImage!.canvasRenderer.GetAlpha();
        foreach (var g in fadeWithImage) if (g) g.canvasRenderer.SetAlpha(a);
    }
}
