/*
 * Waits 0.15 s after the scene starts, then loads scene 2 in the background, copying its progress
 * to the slider once a frame until it is done.
 */
using System.Collections;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

/// <summary>The loader scene: brings the lobby in the background and shows the progress.</summary>
public sealed class levelLoader : Behaviour
{
    public SceneObject? LoadingScreen;
    public Slider? slider;

    /// <summary>
    /// Started by name, so renaming Load without changing this string would break it.
    /// </summary>
    public override void Start() => StartCoroutine("Load");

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
            if (slider) slider!.value = Mathf.Clamp01(operation.progress);
            yield return null;
        }
    }
}
