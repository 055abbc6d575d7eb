namespace Brakmoor.Game.Cases;

/// <summary>
/// One strip item. It ticks once each time it crosses the selector: when its extent comes to cover the selector, or
/// when it passed the selector completely between two frames, so a fast strip ticks as often as a slow one. An item
/// that already covers the selector when it appears does not tick for that.
/// </summary>
public sealed class ThisSkinGame : Behaviour
{
    public const string SelectorTag = "Selector";

    public SpriteRenderer? skinRarity;
    public SpriteRenderer? skinIcon;
    private Transform? _selector;
    private bool _seen;
    private float _lastMin, _lastMax;

    /// <summary>Ticks played since the item was taken from the pool.</summary>
    public int Ticks { get; private set; }

    public void Show(Skin skin, Rarity rarity)
    {
        if (skinRarity) skinRarity!.color = rarity.mainColor;
        if (skinIcon) skinIcon!.sprite = skin.iconSprite;
        Ticks = 0;
        // Where it was laid out: the first move is measured from here.
        if (GetComponent<Renderer>() is not { } r) return;
        _lastMin = r.bounds.min.x;
        _lastMax = r.bounds.max.x;
        _seen = true;
    }

    public override void OnEnable()
    {
        _seen = false;
        Ticks = 0;
    }

    public override void LateUpdate()
    {
        if (!_selector) _selector = SceneObject.FindWithTag(SelectorTag)?.transform;
        if (!_selector || GetComponent<Renderer>() is not { } r) return;
        var x = _selector!.position.x;
        var b = r.bounds;
        float min = b.min.x, max = b.max.x;
        var covers = min <= x && x <= max;
        if (_seen)
        {
            var covered = _lastMin <= x && x <= _lastMax;
            var sweptPast = (_lastMin > x && max < x) || (_lastMax < x && min > x);
            if ((covers && !covered) || sweptPast)
            {
                Ticks++;
                AudioManager.instance?.PlaySound("GameScroll");
            }
        }
        _seen = true;
        _lastMin = min;
        _lastMax = max;
    }
}
