using System.Globalization;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

/// <summary>Spins its object backwards about its own forward axis.</summary>
public sealed class ConnectingImage : Behaviour
{
    public bool canRotate = true;
    public float speed = 10f;

    public override void Update()
    {
        if (canRotate) transform.Rotate(0f, 0f, -speed * Time.deltaTime);
    }
}

/// <summary>Spins its object forwards about its own forward axis.</summary>
public sealed class JustRotate : Behaviour
{
    public bool canRotate = true;
    public float speed = 10f;

    public override void Update()
    {
        if (canRotate) transform.Rotate(0f, 0f, speed * Time.deltaTime);
    }
}

/// <summary>A radial fill that runs from empty to full and starts again, with a percent text.</summary>
public sealed class CircleSlider : Behaviour
{
    public bool b = true;
    public Image? image;
    public float speed = 0.5f;
    public Text? progress;
    private float time;

    public override void Start() => image = GetComponent<Image>();

    public override void Update()
    {
        if (!b || !image) return;
        time += Time.deltaTime * speed;
        image!.fillAmount = time;
        if (progress) progress!.text = ((int)(image.fillAmount * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (time > 1f) time = 0f;
    }
}

/// <summary>A slider that runs once from 0 to 1, then stands still.</summary>
public sealed class SliderRunTo1 : Behaviour
{
    public bool b = true;
    public Slider? slider;
    public float speed = 0.5f;
    private float time;

    public override void Start() => slider = GetComponent<Slider>();

    public override void Update()
    {
        if (!b || !slider) return;
        time += Time.deltaTime * speed;
        slider!.value = time;
        if (time > 1f)
        {
            time = 0f;
            b = false;
        }
    }
}

/// <summary>A percent text mirroring a slider's value, halves rounded to even.</summary>
public sealed class SliderValuePass : Behaviour
{
    private Text? progress;
    public Slider? loading;

    public override void Start() => progress = GetComponent<Text>();

    // Late, so the text shows the value the slider's drivers (a loader's routine, another component) set this frame.
    public override void LateUpdate()
    {
        if (progress && loading) progress!.text = Percent(loading!.value);
    }

    internal static string Percent(float value)
        => ((int)Math.Round(value * 100.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
}
