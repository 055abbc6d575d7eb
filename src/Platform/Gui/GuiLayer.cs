namespace Brakmoor.Platform;

/// <summary>A component's GUI output, or one of its windows: drawn and hit as a unit, ordered by depth.</summary>
internal readonly record struct LayerKey(object? Owner, int Window)
{
    public const int Main = int.MinValue;
}

/// <summary>A layer key's number (for control ids), its last frame's layout and its pooled layer.</summary>
internal sealed class KeySlot(int index)
{
    public readonly int Index = index;
    public GuiLayoutState? Layout;
    public GuiLayer? Pooled;
    /// <summary>Set once the key is dropped (its owner was destroyed); its index may then serve another key.</summary>
    public bool Forgotten;
}

internal sealed class GuiLayer
{
    public readonly LayerKey Key;
    public GuiLayer? Parent;
    public int OwnDepth;
    public int Order;
    public int Index;
    public int NextId;
    /// <summary>The GUI frame the layer was last opened in.</summary>
    public int Frame;
    public Rect WindowRect;
    public readonly CommandBuffer Buffer;
    /// <summary>Screen rectangles that take the pointer (controls, boxes, windows).</summary>
    public readonly List<Rect> Regions = new();
    public GuiLayoutState Layout { get; private set; } = new();
    // The layout before last, reused: the last one is what this frame's controls take their places from.
    private GuiLayoutState _spareLayout = new();

    /// <summary>What is kept for the layer's key between frames.</summary>
    public readonly KeySlot Slot;

    public GuiLayer(LayerKey key, GuiSystem gui, KeySlot slot) { Key = key; Slot = slot; Buffer = new CommandBuffer(() => gui.Target); }

    /// <summary>Starts the layer over for a frame, keeping its buffers; <paramref name="previous"/> is the key's last layout.</summary>
    public void Reopen(GuiLayer? parent, int order, int index, int frame, GuiLayoutState? previous)
    {
        Parent = parent;
        Order = order;
        Index = index;
        Frame = frame;
        OwnDepth = 0;
        NextId = 0;
        WindowRect = default;
        Buffer.Clear();
        Regions.Clear();
        if (ReferenceEquals(Layout, previous)) (Layout, _spareLayout) = (_spareLayout, Layout);
        Layout.Reset(previous);
    }

    public bool IsWindow => Key.Window != LayerKey.Main;
    public int Depth => Parent?.Depth ?? OwnDepth;

    public bool Hit(Vector2 p)
    {
        foreach (var r in Regions)
            if (r.Contains(p)) return true;
        return false;
    }
}
