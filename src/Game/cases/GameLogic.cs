/*
 * Runs one case opening from payment to result. Spin charges the cost, draws the strip and starts
 * AnimatePosition, which moves the strip to its end and calls EndGame; SellSkin or SaveSkin then
 * settles the prize and returns to the case screen. The prize is decided in Spin, before anything
 * moves, so the animation has no say in it. It is remembered as an index into the current case, so
 * currentCaseIndex must be set before Spin and left alone until the prize is settled.
 */
using System.Collections;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Cases;

/// <summary>
/// Opens a case: takes the cost, lays out a strip of 30 drawn skins with the prize at item 24, eases the strip until
/// the prize sits under the selector, then shows the result, which the player keeps or sells.
/// </summary>
public sealed class GameLogic : Behaviour
{
    private static readonly DeviceLocal<GameLogic?> _instance = new((GameLogic?)null);
    public static GameLogic? instance { get => _instance.Value; set => _instance.Value = value; }

    public const string StripPool = "Skin Game_Prefab";
    /// <summary>
    /// The prize stands at 24 * 4.5 = 108 units and the last item at 130.5, so five more items
    /// follow the prize and the strip does not end right beside it.
    /// </summary>
    public const int Items = 30, PrizeItem = 24;
    /// <summary>
    /// RestDistanceSqr is a squared distance: the strip counts as arrived within about 0.00001
    /// units.
    /// </summary>
    public const float Spacing = 4.5f, MaxSeconds = 8f, RestDistanceSqr = 9.9999994e-11f;

    public ObjectPooler? objectPooler;
    public UIManager? mainUIManager;
    public Transform? skinsLayout;
    /// <summary>
    /// Seconds for the whole curve. Keep it below MaxSeconds, which cuts the movement off wherever
    /// the strip then is.
    /// </summary>
    public float transitionDuration = 6f;
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float timeToWaitAtEnd = 0.5f;
    public Text? es_NameText, es_RarityText, es_WorthText;
    public Image? es_RarityImage, es_IconImage;
    public Button? es_SaveButton;

    public int currentCaseIndex;
    /// <summary>
    /// A place in the current case's skins, not in the strip.
    /// </summary>
    private int endingSkinIndex;
    private SceneObject? es_GameObject;
    private Vector3 skinsHolderEndPosition;
    /// <summary>A prize shown on the result screen that has not been kept or sold yet.</summary>
    private bool _prizePending;

    /// <summary>Uniform float between both ends, both included; tests put their own here.</summary>
    public Func<float, float, float> randomRange = Random.Range;

    public Vector3 EndPosition => skinsHolderEndPosition;
    public int EndingSkinIndex => endingSkinIndex;
    public SceneObject? PrizeObject => es_GameObject;
    public bool PrizePending => _prizePending;

    public override void Awake()
    {
        if (!instance) instance = this;
    }

    /// <summary>
    /// Null when there is no manager or the index lies outside the catalogue, so callers can test
    /// both with one pattern.
    /// </summary>
    private CaseObject? CurrentCase
        => CaseManager.instance is { } m && currentCaseIndex >= 0 && currentCaseIndex < m.casesData.Count ? m.casesData[currentCaseIndex] : null;

    /// <summary>The weighted draw: the first skin whose running sum of rarity weights reaches r; ties go to the earlier skin.</summary>
    internal int GetSkin()
    {
        var skins = CurrentCase!.skins;
        var raritys = RarityManager.instance!.raritys;
        var total = 0f;
        // The weight counts once per skin, not per rarity: three skins of a rarity weighing 10
        // hold 30 of the total between them.
        foreach (var s in skins) total += raritys[s.rarityIndex].weight;
        var r = randomRange(0f, total);
        var sum = 0f;
        for (var i = 0; i < skins.Count; i++)
        {
            sum += raritys[skins[i].rarityIndex].weight;
            // With weights 70, 25 and 5, a draw of 80 passes 70 and stops at 95, giving index 1; a
            // draw of exactly 70 gives index 0.
            if (sum >= r) return i;
        }
        // Reached when r lies above the full sum, for example from a replaced randomRange.
        return skins.Count - 1;
    }

    public void Spin()
    {
        // Ends a spin still running, whose EndGame would otherwise cut into the new one.
        StopAllCoroutines();
        _prizePending = false;
        // Checked before the charge, so a case that cannot be laid out costs nothing.
        if (CurrentCase is not { } c || c.skins.Count == 0 || !skinsLayout || objectPooler is null)
        {
            Debug.LogWarning("Case " + currentCaseIndex + " has no skins to open");
            return;
        }
        if (!c.free && CurrencyManager.instance is { } coins)
        {
            coins.normalCurrency = CurrencyManager.Cents(coins.normalCurrency - c.normalCurrencyOpenCost);
            // Saved at once: leaving during the spin must not give the coins back.
            SaveLoadManager.instance?.Save();
        }
        var holder = skinsLayout!;
        // Items are placed in world space below, so the strip must be back at zero first, or the
        // last spin's offset would shift the new one.
        holder.position = Vector3.zero;
        for (var i = 0; i < holder.childCount; i++) holder.GetChild(i).gameObject.SetActive(false);
        var raritys = RarityManager.instance!.raritys;
        for (var i = 0; i < Items; i++)
        {
            if (objectPooler.GetPooledObject(StripPool) is not { } item) break;
            item.transform.position = new Vector3(i * Spacing, 0f, 0f);
            var s = GetSkin();
            var skin = c.skins[s];
            if (item.GetComponent<ThisSkinGame>() is { } view) view.Show(skin, raritys[skin.rarityIndex]);
            // The other items are drawn by the same odds but are just for show; item 24 alone sets
            // the result.
            if (i != PrizeItem) continue;
            endingSkinIndex = s;
            es_GameObject = item;
            var bounds = item.GetComponent<Renderer>()?.bounds ?? new Bounds(item.transform.position, Vector3.one);
            // Moving the strip by -x brings point x of the prize to 0, where the selector is. A
            // prize 4 units wide at 108 spans 106 to 110, so the strip rests anywhere from -110 to
            // -106 and the stop varies within the prize.
            skinsHolderEndPosition = new Vector3(randomRange(-bounds.max.x, -bounds.min.x), 0f, 0f);
        }
        mainUIManager?.ChangeUI(9);
        StartCoroutine(AnimatePosition());
    }

    public IEnumerator AnimatePosition()
    {
        var holder = skinsLayout!;
        float t = 0f, e = 0f;
        // Stops at whichever comes first: arrival, a curve value above 1, or the time limit. The
        // limit ends the wait even for a curve that never reaches 1.
        while ((holder.position - skinsHolderEndPosition).sqrMagnitude >= RestDistanceSqr && e <= 1f && t <= MaxSeconds)
        {
            t += Time.deltaTime;
            e = animationCurve.Evaluate(t / transitionDuration);
            // Always measured from zero rather than from the last position, so the frame rate does
            // not alter the path: 3 of 6 seconds on the default curve is half way.
            holder.position = Vector3.Lerp(Vector3.zero, skinsHolderEndPosition, Mathf.Clamp01(e));
            yield return null;
        }
        yield return new WaitForSeconds(timeToWaitAtEnd);
        EndGame();
    }

    public void EndGame()
    {
        if (CurrentCase is not { } c || endingSkinIndex >= c.skins.Count) return;
        var skin = c.skins[endingSkinIndex];
        var rarity = RarityManager.instance!.raritys[skin.rarityIndex];
        AudioManager.instance?.PlaySound(rarity.soundName);
        // Stops any animation still running, so that it cannot bring up the result a second time.
        StopAllCoroutines();
        _prizePending = true;
        ExtraText.Show(es_NameText, () => ExtraText.Format(ExtraText.YouGot, skin.skinName));
        ExtraText.Show(es_RarityText, () => ExtraText.RarityName(rarity.rarityName));
        if (es_WorthText) es_WorthText!.text = CurrencyManager.Money(skin.normalCurrencyWorth);
        if (es_RarityImage) es_RarityImage!.color = rarity.mainColor;
        if (es_IconImage) es_IconImage!.sprite = skin.iconSprite;
        // Keeping needs a free place: 99 of 100 allows it, 100 of 100 does not. Without an
        // inventory manager the cap counts as 0 and selling is what remains.
        if (es_SaveButton) es_SaveButton!.interactable = InventoryManager.CountSkins() < (InventoryManager.instance?.inventoryMaxSize ?? 0);
        mainUIManager?.ChangeUI(10, false);
    }

    /// <summary>Sells the prize at once for its worth.</summary>
    public void SellSkin()
    {
        if (!_prizePending || CurrentCase is not { } c) return;
        // Cleared before the payout, so a second press, or a press on keep afterwards, finds
        // nothing pending.
        _prizePending = false;
        if (CurrencyManager.instance is { } coins) coins.normalCurrency = CurrencyManager.Cents(coins.normalCurrency + c.skins[endingSkinIndex].normalCurrencyWorth);
        SaveLoadManager.instance?.Save();
        CaseUI.instance?.InspectCaseUI();
    }

    /// <summary>Keeps the prize: one more copy owned.</summary>
    public void SaveSkin()
    {
        if (!_prizePending || CaseManager.instance is not { } m) return;
        _prizePending = false;
        // The save data is indexed like the catalogue, so the same case and skin numbers must
        // point at the same skin in both.
        m.casesSaveData[currentCaseIndex].skins![endingSkinIndex].amountOwned++;
        SaveLoadManager.instance?.Save();
        CaseUI.instance?.InspectCaseUI();
    }
}
