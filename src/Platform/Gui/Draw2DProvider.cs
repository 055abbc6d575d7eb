namespace Brakmoor.Platform;

/// <summary>
/// Where a device's flat drawing goes. The window backend installs one holding its IDraw2D and the
/// logical screen size; without one the GUI draws into a recorder, so headless devices run the same code.
/// </summary>
public sealed class Draw2DProvider : DeviceSystem
{
    /// <summary>Logical screen size the game lays out against (1000 × 562).</summary>
    public const int DefaultWidth = 1000;
    public const int DefaultHeight = 562;

    public IDraw2D Draw { get; set; } = new RecordingDraw2D();
    public int ScreenWidth { get; set; } = DefaultWidth;
    public int ScreenHeight { get; set; } = DefaultHeight;

    public override int Order => -1000;

    /// <summary>The provider of a device, created with a recorder when the backend installed none.</summary>
    public static Draw2DProvider Of(Device device) => device.GetOrAddSystem<Draw2DProvider>();

    public static Draw2DProvider Current => Of(Device.Current);
}
