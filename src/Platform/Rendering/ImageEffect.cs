namespace Brakmoor.Platform;

/// <summary>
/// A full-screen effect on a camera's object, called after that camera has drawn: it may draw over the frame
/// or blend in the previous frame (a motion blur).
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(ImageEffectContext context);
}

public sealed class ImageEffectContext
{
    private readonly IGraphics _graphics;

    internal ImageEffectContext(IGraphics graphics, Camera camera)
    {
        _graphics = graphics;
        this.camera = camera;
    }

    public Camera camera { get; }
    public IDraw2D draw => _graphics;
    public int width => Screen.width;
    public int height => Screen.height;

    /// <summary>Blends last frame's finished picture over this one; 0 leaves the frame, 1 repeats the old one.</summary>
    public void BlendPreviousFrame(float alpha) => _graphics.BlendPreviousFrame(Mathf.Clamp01(alpha));
}

/// <summary>Smears the picture by blending in the previous frame; 0 is off, near 1 is a long trail (a flashbang's daze).</summary>
public sealed class MotionBlur : Behaviour, IImageEffect
{
    public float blurAmount = 0.8f;

    public void OnRenderImage(ImageEffectContext context)
    {
        if (blurAmount > 0f) context.BlendPreviousFrame(Math.Min(blurAmount, 0.95f));
    }
}
