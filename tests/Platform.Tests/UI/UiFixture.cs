using Brakmoor.Platform;
using Brakmoor.Platform.UI;
using Brakmoor.Platform.Tests.Gui;

namespace Brakmoor.Platform.Tests.UI;

/// <summary>A device with one screen canvas and helpers to add UI objects and point at them (pixels, y up).</summary>
public sealed class UiFixture
{
    public GuiHarness H { get; } = new();
    public Device Device => H.Device;
    public Canvas Canvas { get; }

    public UiFixture() => Canvas = Device.Run(() => new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!);

    public T Run<T>(Func<T> f) => Device.Run(f);
    public void Run(Action a) => Device.Run(a);

    /// <summary>A child with a rectangle from its lower-left corner (x, y) and size, anchored at the parent's lower-left.</summary>
    public SceneObject Add(string name, Transform? parent, float x, float y, float w, float h, params Type[] types) => Run(() =>
    {
        var go = new SceneObject(name, parent ?? Canvas.transform, [typeof(RectTransform), .. types]);
        go.GetComponent<RectTransform>()!.SetLowerLeft(x, y, w, h);
        return go;
    });

    public void PointAt(float x, float y) => Device.Input.mousePosition = new Vector3(x, y, 0);

    public void Frame(Action<InputState>? setup = null) => H.Frame(setup);

    public void Click(float x, float y)
    {
        PointAt(x, y);
        Frame(i => i.Press(KeyCode.Mouse0));
        Frame(i => i.Release(KeyCode.Mouse0));
    }
}

/// <summary>Records the pointer events it gets.</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
    public void OnDrag(PointerEventData e) => Events.Add("drag");
    public void OnEndDrag(PointerEventData e) => Events.Add("end");
}
