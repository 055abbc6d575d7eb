/*
 * Handles the main menu's buttons by showing and hiding scene objects. Handlers play the click
 * first; small moves then call Show directly, while larger ones start a coroutine that waits on
 * Darken, begins the fade back and switches whole arrays of panels through Switch. Update drives
 * the shared fade, so those moves rely on this behaviour being updated. Start must have run before
 * the click and the ambient sounds can be heard, since it looks up their sources.
 */
using System.Collections;
using Brakmoor.Platform.UI;

namespace Brakmoor.Game.Lobby;

/// <summary>
/// The main menu's panel switches on "Camera": every button clicks, small moves switch panels at once, the larger
/// ones run behind a black fade; the ambient sounds, the information panel and the create form's mode label.
/// </summary>
public sealed class MenuButtons : Behaviour
{
    /// <summary>Build index of the case-opening scene.</summary>
    public const int CasesScene = 3;

    private static readonly DeviceLocal<MenuButtons?> _instance = new((MenuButtons?)null);

    public static MenuButtons? Instance { get => _instance.Value; private set => _instance.Value = value; }

    public SceneObject? ButtonFalse, ButtonTrue, Play, Looby;
    public SceneObject?[] Creates = [];
    public SceneObject?[] CreateRoom = [];
    public SceneObject?[] Loobys = [];
    public SceneObject? Create, İnfo, İnfoOnn, İnfoOfff, OnlyOneText, CaseOnOff;
    public AudioClip? ClickSong;
    /// <summary>
    /// The raw label picked by ChooseMode, empty until then; ModeTex shows it only after
    /// ExtraText.ModeTitle has turned it into a title.
    /// </summary>
    private string Mode = "";
    public Text? ModeTex, CoinTex;
    /// <summary>
    /// The first two are played and stopped; the third only has its volume changed.
    /// </summary>
    private SceneObject? Sound1, Sound2, Sound3;
    private AudioSource? thisAudioSource;
    public Image? fadeImage;
    internal readonly ScreenFade fade = new();
    public SceneObject? MainObject, CrObject, CrGameObject, LobyObject;

    internal string ModeLabel => Mode;
    /// <summary>
    /// Counts calls of Click, not presses: CreaterBombMode raises it by two, once itself and once
    /// through ChooseMode.
    /// </summary>
    internal int clicks;

    /// <summary>Whether the case-opening scene is part of this build; its button is shown disabled until it is.</summary>
    public static bool CasesAvailable => Device.Current.Scenes.All.Any(s => s.buildIndex == CasesScene);

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        // Clears the slot only while it still holds this menu, so a menu that registered itself
        // later is not wiped out by the old one going away.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Start()
    {
        thisAudioSource = GetComponent<AudioSource>();
        Sound1 = SceneObject.FindWithTag("Dust2");
        Sound2 = SceneObject.FindWithTag("car");
        Sound3 = SceneObject.FindWithTag("c4bip");
        if (CaseOnOff?.GetComponent<Button>() is { } cases) cases.interactable = CasesAvailable;
    }

    public override void Update() => fade.Step(Time.deltaTime, fadeImage);

    public void Fade(bool showing, float duration) => fade.Fade(showing, duration);

    public void Click()
    {
        clicks++;
        // The count above goes up even when there is no audio source to play the click.
        if (!thisAudioSource) return;
        thisAudioSource!.clip = ClickSong;
        thisAudioSource.Play();
    }

    public void Ads() => Click();

    public void CreateRoomEnabled()
    {
        Click();
        Show(MainObject, false);
        Show(CrObject, true);
    }

    public void MainMenuEnabled()
    {
        Click();
        Show(MainObject, true);
        Show(CrObject, false);
        Show(LobyObject, false);
    }

    /// <summary>
    /// The way back from the create form to the mode choice, undoing the panel switch of
    /// ChooseMode.
    /// </summary>
    public void CreateGameRoomEnabled()
    {
        Click();
        Show(CrObject, true);
        Show(CrGameObject, false);
    }

    public void LoobyEnabled()
    {
        Click();
        Show(MainObject, false);
        Show(LobyObject, true);
    }

    public void CreaterBombMode() { Click(); CreateRommOnBomb(); }
    public void CreaterTeamMode() { Click(); CreateRommOnTeam(); }
    public void CreaterOnlyOne() { Click(); CreateRommOnOne(); }

    public void CreateRommOnBomb() => ChooseMode("BOMB MODE");
    public void CreateRommOnTeam() => ChooseMode("TEAM MODE");
    public void CreateRommOnOne() => ChooseMode("ONLY ONE");

    private void ChooseMode(string label)
    {
        // Set before the form is shown, so the label is already right when the form appears.
        Mode = label;
        if (ModeTex) ModeTex!.text = ExtraText.ModeTitle(Mode);
        Click();
        Show(CrObject, false);
        Show(CrGameObject, true);
    }

    public void İnfoOn()
    {
        Click();
        Show(İnfo, true);
        // The two buttons trade places with the panel's state: İnfoOfff is visible while the panel
        // is open, İnfoOnn while it is closed.
        Show(İnfoOfff, true);
        Show(İnfoOnn, false);
    }

    public void İnfoOff()
    {
        Click();
        Show(İnfo, false);
        Show(İnfoOfff, false);
        Show(İnfoOnn, true);
    }

    public void TrueSounds()
    {
        Click();
        Show(ButtonTrue, true);
        Show(ButtonFalse, false);
        SourceOf(Sound1)?.Play();
        SourceOf(Sound2)?.Play();
        // Volume 0.5 undoes the 0 set by FalseSounds; playback of this source is neither started
        // nor stopped here.
        if (SourceOf(Sound3) is { } s3) s3.volume = 0.5f;
    }

    public void FalseSounds()
    {
        Click();
        Show(ButtonFalse, true);
        Show(ButtonTrue, false);
        SourceOf(Sound1)?.Stop();
        SourceOf(Sound2)?.Stop();
        if (SourceOf(Sound3) is { } s3) s3.volume = 0f;
    }

    public void PlayLoff() => Show(Play, false);

    /// <summary>
    /// The coroutines are started by name, so each string must match its method exactly; the
    /// compiler will not notice if a rename leaves one behind.
    /// </summary>
    public void PlayOn() { Click(); StartCoroutine("PlaysOn"); }
    public void CreatesLobi() { Click(); StartCoroutine("CreatesL"); }
    public void BackLooby() { Click(); StartCoroutine("BackLobys"); }
    public void OffAll() { Click(); StartCoroutine("BackAllPlay"); }

    public void CaseOnn()
    {
        Click();
        // Without the case-opening scene there is nowhere to go, and the fade would stay black.
        if (CasesAvailable) StartCoroutine("CaseOn");
    }

    public IEnumerator PlaysOn()
    {
        // Darken starts the fade when it is called, and the yield then holds the panel changes
        // back until its wait is over.
        yield return Darken();
        // There is no yield between this and the switches below, so the panels change in the same
        // step in which the fade back begins.
        Fade(false, 1f);
        Switch(Creates, 8, true);
        Show(Play, false);
        Show(CaseOnOff, false);
    }

    public IEnumerator CreatesL()
    {
        yield return Darken();
        Fade(false, 1f);
        Switch(Creates, 8, false);
        Switch(Loobys, 4, true);
    }

    public IEnumerator BackLobys()
    {
        yield return Darken();
        Fade(false, 1f);
        Switch(Creates, 8, true);
        Switch(Loobys, 4, false);
        // The room panels are closed too, so this goes back to the Creates panels from the Loobys
        // list or from a room form.
        Switch(CreateRoom, 15, false);
    }

    public IEnumerator BackAllPlay()
    {
        yield return Darken();
        Fade(false, 1f);
        // Closes all three panel groups whichever was open, then restores Play and CaseOnOff, the
        // two that PlaysOn hid.
        Switch(Creates, 8, false);
        Switch(Loobys, 4, false);
        Switch(CreateRoom, 15, false);
        Show(Play, true);
        Show(OnlyOneText, false);
        Show(CaseOnOff, true);
    }

    public IEnumerator CaseOn()
    {
        yield return Darken();
        // No fade back is started here, unlike in the other moves, because the scene is being
        // left.
        SceneManager.LoadScene(CasesScene);
    }

    /// <summary>The first step of every panel move: black from 0.85 s, the move at 0.95 s.</summary>
    private WaitForSeconds Darken()
    {
        // The wait outlasts the fade by 0.1 s, so the screen is fully black before anything moves;
        // keep it the longer of the two if either changes.
        Fade(true, 0.85f);
        return new WaitForSeconds(0.95f);
    }

    /// <summary>Entries 0 to count-1, in order; an array shorter than that is a scene fault, logged once per move.</summary>
    private static void Switch(SceneObject?[] entries, int count, bool on)
    {
        if (entries.Length < count) Debug.LogWarning("menu panel list holds " + entries.Length + " of " + count + " entries");
        // With 6 entries for a count of 8, indexes 0 to 5 are still switched after the warning;
        // entries past the count are left as they are.
        for (var i = 0; i < Math.Min(count, entries.Length); i++) Show(entries[i], on);
    }

    private static void Show(SceneObject? go, bool on)
    {
        // Unset fields and empty array slots are skipped, which lets callers pass them without a
        // check.
        if (go) go!.SetActive(on);
    }

    private static AudioSource? SourceOf(SceneObject? go) => go ? go!.GetComponent<AudioSource>() : null;
}
