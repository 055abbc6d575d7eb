namespace Brakmoor.Platform;

/// <summary>
/// The device's immediate-mode GUI: collects each component's OnGUI output into layers, draws them by depth
/// (lower depth on top) and routes the pointer to the top-most layer under it, using last frame's layout.
/// </summary>
public sealed partial class GuiSystem : DeviceSystem
{
    public override int Order => 900;

    private List<GuiLayer> _layers = new();
    /// <summary>Last frame's layers in the order they were opened: components draw in the same order frame after frame.</summary>
    private List<GuiLayer> _openedBefore = new();
    private List<GuiLayer> _lastLayers = new();
    private List<GuiLayer> _sorting = new();
    /// <summary>Each key's index, last layout and layer (kept from frame to frame so that its buffers keep their capacity).</summary>
    private readonly Dictionary<LayerKey, KeySlot> _keys = new();
    private readonly Stack<int> _freeIndices = new();
    private readonly List<LayerKey> _gone = new();
    private int _guiFrame;
    private readonly Stack<GroupFrame> _groups = new();
    private Behaviour? _owner;
    private bool _inFrame;
    private bool _closing;
    internal GuiLayer? Current;

    internal readonly record struct GroupFrame(Vector2 Offset, Rect Clip);

    private GUISkin? _skin;
    /// <summary>The skin controls use when no style is given; each device has its own.</summary>
    public GUISkin skin { get => _skin ??= DefaultSkin.Create(); set => _skin = value ?? DefaultSkin.Create(); }

    // Pointer of this frame in GUI space (top-left origin, y down).
    internal Vector2 Mouse;
    internal bool MouseDown, MouseUp, MouseHeld;
    internal Vector2 MouseDeltaGui;
    internal Vector2 Wheel;
    private LayerKey? _topAtMouse;
    private bool _wheelUsed;
    internal int ScrollCandidate;
    internal Vector2 ScrollDragStart;

    public int hotControl { get; set; }
    public int keyboardControl { get; set; }

    /// <summary>True when the pointer is over a GUI control, box or window, or a GUI control holds it.</summary>
    public bool PointerOverGui => _topAtMouse is not null || hotControl != 0;

    /// <summary>True while a canvas input field has the keyboard; the two GUIs share the text-focus flag.</summary>
    public bool CanvasTextFocus { get; set; }

    internal bool TextFocusThisFrame;

    public static GuiSystem Of(Device d) => d.GetOrAddSystem<GuiSystem>();
    internal static GuiSystem Get() => Of(Device.Current);

    internal IDraw2D Target => Draw2DProvider.Of(Device).Draw;
    internal float ScreenHeight => Screen.Of(Device).height;
    internal float ScreenWidth => Screen.Of(Device).width;

    public override void Installed()
    {
        ReadInput();
        _inFrame = true;
    }

    public override void FrameStart() => ReadInput();

    private void ReadInput()
    {
        var input = Device.Input;
        var h = ScreenHeight;
        Mouse = new Vector2(input.mousePosition.x, h - input.mousePosition.y);
        MouseDown = input.WentDown(KeyCode.Mouse0);
        MouseUp = input.WentUp(KeyCode.Mouse0);
        MouseHeld = input.IsHeld(KeyCode.Mouse0);
        MouseDeltaGui = new Vector2(input.mouseDelta.x, -input.mouseDelta.y);
        Wheel = input.mouseScrollDelta;
        _wheelUsed = false;
        FindTop();
    }

    private void FindTop()
    {
        _topAtMouse = null;
        foreach (var l in _lastLayers)
            if (l.Hit(Mouse)) _topAtMouse = l.Key;
    }

    public override void BeginGui()
    {
        (_layers, _openedBefore) = (_openedBefore, _layers);
        _layers.Clear();
        _guiFrame++;
        _owner = null;
        Current = null;
        _groups.Clear();
        _inFrame = true;
        TextFocusThisFrame = false;
        BeginNames();
    }

    /// <summary>The layer GUI calls draw into; a new component's OnGUI starts a fresh one with fresh GUI state.</summary>
    internal GuiLayer Layer()
    {
        var owner = Device.GuiBehaviour;
        if (_closing && Current is not null) return Current;
        if (Current is null || !ReferenceEquals(owner, _owner))
        {
            if (JoinsCurrent(owner))
            {
                _owner = owner;
                GuiState.ResetForComponent();
                return Current!;
            }
            if (Current is not null) CloseOwner();
            _owner = owner;
            GuiState.ResetForComponent();
            Current = OpenLayer(new LayerKey(owner, LayerKey.Main), null);
            PushGroup(new GroupFrame(Vector2.zero, new Rect(0, 0, ScreenWidth, ScreenHeight)));
            Current.Layout.BeginRoot(new Rect(0, 0, ScreenWidth, ScreenHeight), this);
        }
        return Current;
    }

    /// <summary>
    /// Whether <paramref name="owner"/> draws on in the layer open now: both it and the owner before it draw plain GUI
    /// (see <see cref="IPlainGui"/>), are of one type, and the one before left the layer as it was opened. Their own
    /// layers would have been drawn one right after the other, so one layer draws the same for less.
    /// </summary>
    private bool JoinsCurrent(Behaviour? owner)
        => owner is IPlainGui && _owner is IPlainGui && Current is { Parent: null, IsWindow: false, NextId: 0 } c
           && owner.GetType() == _owner.GetType() && c.Buffer.ClipDepth == 0 && c.Layout.Used == 1 && _groups.Count == 1
           && GuiState.Untouched;

    internal GuiLayer OpenLayer(LayerKey key, GuiLayer? parent)
    {
        // The layer opened at this place last frame is most often this key's, which spares the look-up.
        var at = _layers.Count;
        KeySlot? slot = null;
        if (at < _openedBefore.Count && _openedBefore[at] is var before && ReferenceEquals(before.Key.Owner, key.Owner)
            && before.Key.Window == key.Window && !before.Slot.Forgotten)
            slot = before.Slot;
        else if (!_keys.TryGetValue(key, out slot))
            _keys[key] = slot = new KeySlot(_freeIndices.Count > 0 ? _freeIndices.Pop() : _keys.Count + 1);
        // A key opened twice in one frame (two windows with one id) gets a layer of its own the second time.
        var layer = slot.Pooled;
        if (layer is null || layer.Frame == _guiFrame)
        {
            layer = new GuiLayer(key, this, slot);
            slot.Pooled ??= layer;
        }
        layer.Reopen(parent, _layers.Count, slot.Index, _guiFrame, slot.Layout);
        _layers.Add(layer);
        return layer;
    }

    private void CloseOwner()
    {
        if (Current is null) return;
        _closing = true;
        try
        {
            var main = Current;
            while (main.Parent is not null) main = main.Parent;
            Current = main;
            main.Layout.EndAll(this);
            main.OwnDepth = GuiState.depth;
            _groups.Clear();
        }
        finally { _closing = false; }
    }

    public override void EndGui()
    {
        CloseOwner();
        Current = null;
        _owner = null;
        _inFrame = false;
        // Last frame's sorted list served this frame's hit tests; it becomes the next frame's sorting space.
        var sorted = _sorting;
        sorted.Clear();
        sorted.AddRange(_layers);
        sorted.Sort(DrawOrder);
        var target = Target;
        foreach (var l in sorted) l.Buffer.Replay(target);
        foreach (var l in _layers) l.Slot.Layout = l.Layout;
        _sorting = _lastLayers;
        _lastLayers = sorted;
        ForgetDestroyedOwners();
        FindTop();
        if (!MouseHeld && !MouseDown) hotControl = 0;
        if (keyboardControl != 0 && !_registered.Contains(keyboardControl)) keyboardControl = 0;
        Device.Input.textFocus = TextFocusThisFrame || CanvasTextFocus;
        TouchScreenKeyboard.AfterGui(this);
        GuiState.ResetForComponent();
    }

    /// <summary>Deepest first, windows above their component's other controls, then in the order drawn.</summary>
    private static readonly Comparison<GuiLayer> DrawOrder = (a, b) =>
    {
        var c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        c = (a.IsWindow ? 1 : 0).CompareTo(b.IsWindow ? 1 : 0);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    /// <summary>Drops what is kept per layer for components that were destroyed, once enough of them piled up.</summary>
    private void ForgetDestroyedOwners()
    {
        if (_guiFrame % 60 != 0 || _keys.Count < 2 * _layers.Count + 32) return;
        _gone.Clear();
        foreach (var key in _keys.Keys)
            if (key.Owner is EngineObject { IsAlive: false }) _gone.Add(key);
        foreach (var key in _gone)
            if (_keys.Remove(key, out var slot))
            {
                slot.Forgotten = true;
                _freeIndices.Push(slot.Index);
            }
    }

    internal bool InFrame => _inFrame;

    // Groups: a local origin and a clip, both in screen pixels.
    internal void PushGroup(GroupFrame g) => _groups.Push(g);
    internal void PopGroup() { if (_groups.Count > 1) _groups.Pop(); }
    internal GroupFrame Group => _groups.Count > 0 ? _groups.Peek() : new GroupFrame(Vector2.zero, new Rect(0, 0, ScreenWidth, ScreenHeight));
    internal int GroupCount => _groups.Count;

    internal Rect ToScreen(Rect local) => new(local.x + Group.Offset.x, local.y + Group.Offset.y, local.width, local.height);

    /// <summary>The pointer in the current group's coordinates, undoing the GUI matrix.</summary>
    internal Vector2 LocalMouse => GuiState.InverseMatrixPoint(Mouse) - Group.Offset;

    internal int NextControlId() => Layer().Index * 100_000 + ++Layer().NextId;

    /// <summary>Whether the pointer is over a screen rectangle of the current layer and no layer above covers it.</summary>
    internal bool PointerOver(Rect screen)
    {
        var p = GuiState.InverseMatrixPoint(Mouse);
        if (!screen.Contains(p) || !Group.Clip.Contains(p)) return false;
        return _topAtMouse is null || _topAtMouse == Layer().Key;
    }

    /// <summary>Marks a rectangle (group coordinates) as taking the pointer, so clicks there do not reach the game.</summary>
    internal void AddRegion(Rect local)
    {
        var s = ToScreen(local);
        var clip = Group.Clip;
        var r = Rect.MinMaxRect(MathF.Max(s.xMin, clip.xMin), MathF.Max(s.yMin, clip.yMin), MathF.Min(s.xMax, clip.xMax), MathF.Min(s.yMax, clip.yMax));
        if (r.width <= 0 || r.height <= 0) return;
        Layer().Regions.Add(GuiState.MatrixBounds(r));
    }

    internal bool TakeWheel(Rect screen)
    {
        if (_wheelUsed || Wheel == Vector2.zero || !PointerOver(screen)) return false;
        _wheelUsed = true;
        return true;
    }
}
