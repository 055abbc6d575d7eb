namespace Brakmoor.Platform;

/// <summary>A component's GUI output, or one of its windows: drawn and hit as a unit, ordered by depth.</summary>
internal readonly record struct LayerKey(object? Owner, int Window)
{
    public const int Main = int.MinValue;
}

internal sealed class GuiLayer
{
    public LayerKey Key;
    public GuiLayer? Parent;
    public int OwnDepth;
    public int Order;
    public int Index;
    public int NextId;
    public Rect WindowRect;
    public readonly CommandBuffer Buffer;
    /// <summary>Screen rectangles that take the pointer (controls, boxes, windows).</summary>
    public readonly List<Rect> Regions = new();
    public readonly GuiLayoutState Layout = new();

    public GuiLayer(LayerKey key, Func<IDraw2D> measurer) { Key = key; Buffer = new CommandBuffer(measurer); }

    public bool IsWindow => Key.Window != LayerKey.Main;
    public int Depth => Parent?.Depth ?? OwnDepth;

    public bool Hit(Vector2 p)
    {
        foreach (var r in Regions)
            if (r.Contains(p)) return true;
        return false;
    }
}
