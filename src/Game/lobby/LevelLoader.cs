using System.Collections;

namespace Brakmoor.Game.Lobby;

/// <summary>The loader scene: brings the lobby in the background and shows the progress.</summary>
public sealed class levelLoader : Behaviour
{
    public SceneObject? LoadingScreen;
    /// <summary>The progress slider's value, 0 to 1.</summary>
    public float slider;

    public override void Start() => StartCoroutine("Load");

    public override void OnGUI()
    {
        if (!LoadingScreen || !LoadingScreen!.activeSelf) return;
        int w = Screen.width, h = Screen.height;
        GUI.HorizontalSlider(new Rect(w / 2 - 200, h - 60, 400, 20), slider, 0f, 1f);
    }

    public IEnumerator Load()
    {
        yield return new WaitForSeconds(0.15f);
        StartCoroutine(LoadAsynchronously(2));
    }

    public IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var operation = SceneManager.LoadSceneAsync(sceneIndex);
        if (LoadingScreen) LoadingScreen!.SetActive(true);
        while (!operation.isDone)
        {
            slider = Mathf.Clamp01(operation.progress);
            yield return null;
        }
    }
}
