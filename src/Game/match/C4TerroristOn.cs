using System.Collections;

namespace Brakmoor.Game;

/// <summary>The slow blink of a bomb that is not planted: dark for 3 s, a short glow, again.</summary>
public sealed class C4TerroristOn : Behaviour
{
    public const float DarkSeconds = 3f, LitSeconds = 0.15f, LitRange = 0.1f;

    public SceneObject? fadeLight;
    public float bombTime = 0.6f;
    public Light? c4point;
    /// <summary>A blink is running; without it a new one would start on nearly every frame.</summary>
    public bool blinking;

    public override void Start()
    {
        c4point = fadeLight ? fadeLight!.GetComponent<Light>() : null;
        fadeLight?.SetActive(true);
    }

    public override void Update()
    {
        bombTime -= Time.deltaTime / C4.FuseSeconds;
        if (bombTime > 0.55f)
        {
            if (blinking) return;
            blinking = true;
            StartCoroutine(Blink());
        }
        else bombTime = 0.6f;
    }

    private IEnumerator Blink()
    {
        SetRange(0f);
        yield return new WaitForSeconds(DarkSeconds);
        SetRange(LitRange);
        yield return new WaitForSeconds(LitSeconds);
        blinking = false;
    }

    private void SetRange(float r)
    {
        if (c4point) c4point!.range = r;
    }
}
