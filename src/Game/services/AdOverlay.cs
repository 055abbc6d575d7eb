using System.Globalization;
using Brakmoor.Game.Content.Cases;
using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Lobby;

namespace Brakmoor.Game.Services;

/// <summary>
/// The in-window advertisement: a full-window panel over every window of the game, promoting one of the game's
/// own features, with a countdown and then a close button. A rewarded one can be skipped during its countdown,
/// which earns nothing. It frees the cursor while it is up; the game locks it again as it does after any window.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Drawn over every other window.</summary>
    public const int Depth = -2000;

    private static readonly DeviceLocal<int> Shown = new(0);
    // Text ids of each promotion's title (with the number of maps for {0}) and words.
    private static readonly (string Title, string Text)[] Promos =
    [
        (ExtraText.OpenWeaponCases, ExtraText.PromoCasesText),
        (ExtraText.PromoMaps, ExtraText.PromoMapsText),
        (ExtraText.PromoBoards, ExtraText.PromoBoardsText),
    ];

    private float _left, _length;
    private bool _rewarded;
    private Action<bool>? _finished;
    private int _promo;
    private Texture2D? _picture;
    private GUIStyle? _title, _body, _small, _tag;

    public bool Rewarded => _rewarded;
    public float SecondsLeft => Math.Max(0f, _left);
    public bool CanClose => _left <= 0f;

    internal void Begin(bool rewarded, float seconds, Action<bool> finished)
    {
        _rewarded = rewarded;
        _left = _length = seconds;
        _finished = finished;
        _promo = Shown.Value++ % Promos.Length;
        _picture = _promo switch
        {
            0 => CaseArt.CaseIcon("Promo", MenuUi.Accent).texture,
            1 => MapPictures.For(MapList.All[Shown.Value % MapList.All.Count]).Preview.texture,
            _ => MapPictures.For(MapList.All[0]).Overview.texture,
        };
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    public override void Update()
    {
        _left -= Time.unscaledDeltaTime;
        // The game's own lock rule may run before this in a frame; the cursor stays free while the panel is up.
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    /// <summary>Closes the advertisement: watched to its end when the countdown had run out.</summary>
    public void Close()
    {
        if (_finished is null) return;
        var watched = CanClose;
        var done = _finished;
        _finished = null;
        done(watched);
        EngineObject.Destroy(gameObject);
    }

    public override void OnDestroy()
    {
        // Ended some other way (the device shut down): nothing was earned.
        var done = _finished;
        _finished = null;
        done?.Invoke(false);
    }

    public override void OnGUI()
    {
        GUI.depth = Depth;
        int w = Screen.width, h = Screen.height;
        _title ??= new GUIStyle(GUI.skin.label) { fontSize = 30, alignment = TextAnchor.UpperLeft, wordWrap = true };
        _body ??= new GUIStyle(GUI.skin.label) { fontSize = 16, alignment = TextAnchor.UpperLeft, wordWrap = true };
        _small ??= new GUIStyle(GUI.skin.label) { fontSize = 13, alignment = TextAnchor.MiddleRight };
        _tag ??= new GUIStyle(GUI.skin.label) { fontSize = 13, alignment = TextAnchor.MiddleLeft };
        GUI.color = new Color(0.03f, 0.035f, 0.045f, 0.97f);
        GUI.DrawTexture(new Rect(0, 0, w, h), Texture2D.whiteTexture);
        GUI.color = Color.white;
        // Taking the whole window keeps every click here while the advertisement is up.
        GUI.Window(77, new Rect(0, 0, w, h), Panel, "", GUIStyle.none);
    }

    private void Panel(int id)
    {
        int w = Screen.width, h = Screen.height;
        var card = new Rect(w / 2f - 400f, h / 2f - 200f, 800f, 400f);
        GUI.color = new Color(0.13f, 0.14f, 0.17f, 1f);
        GUI.DrawTexture(card, Texture2D.whiteTexture);
        GUI.color = Color.white;
        GUI.Box(card, "");
        if (_picture) GUI.DrawTexture(new Rect(card.x + 20, card.y + 60, 360, 280), _picture, ScaleMode.ScaleAndCrop);
        var (title, text) = Promos[_promo];
        GUI.color = MenuUi.Accent;
        GUI.Label(new Rect(card.x + 20, card.y + 16, 500, 30), ExtraText.Of(_rewarded ? ExtraText.RewardedAdTag : ExtraText.AdTag), _tag!);
        GUI.color = Color.white;
        GUI.Label(new Rect(card.x + 400, card.y + 70, 380, 80), ExtraText.Format(title, MapList.All.Count), _title!);
        GUI.Label(new Rect(card.x + 400, card.y + 160, 380, 140), ExtraText.Of(text), _body!);
        var seconds = (int)MathF.Ceiling(SecondsLeft);
        var corner = new Rect(card.xMax - 220, card.y + 12, 200, 32);
        if (!CanClose)
        {
            GUI.Label(corner, ExtraText.Format(_rewarded ? ExtraText.AdRewardIn : ExtraText.AdCloseIn, seconds), _small!);
            var progress = 1f - SecondsLeft / Math.Max(0.01f, _length);
            GUI.color = MenuUi.Accent;
            GUI.DrawTexture(new Rect(card.x, card.yMax - 6, card.width * progress, 6), Texture2D.whiteTexture);
            GUI.color = Color.white;
            if (_rewarded && GUI.Button(new Rect(card.xMax - 170, card.yMax - 56, 150, 36), ExtraText.Of(ExtraText.SkipNoReward))) Close();
            return;
        }
        if (GUI.Button(new Rect(card.xMax - 170, card.yMax - 56, 150, 36), ExtraText.Of(_rewarded ? ExtraText.CollectReward : ExtraText.CloseAd))) Close();
    }
}
