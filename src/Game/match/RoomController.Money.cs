/*
 * Changes the local player's balance and drives the HUD fades that show it. Kill rewards,
 * purchases and the round bonus follow one path: write the amount text, change totalCash, set the
 * start colours and start the colour fade unless one is running. The flag addingKillCash keeps
 * that fade single; a change made meanwhile only resets the colours, which the running loop reads
 * again each frame. The hit indicator works the same way with doingHitDetector and its own fade
 * values.
 */
using System.Collections;

namespace Brakmoor.Game;

// The local player's money, kill rewards with streak announcements, round and match bonuses, the kill counters
// of the level and leaderboards, and the red hit indicator.
public sealed partial class RoomController
{
    public const int HeadKillCash = 250, KillCash = 200, MatchWinCash = 500, RoundWinCash = 250;
    public const float LineLifetime = 15f;

    public string KilledAddTmp = "";
    public Color currentKilledOutColor;
    public bool addingKillCash;
    /// <summary>
    /// Latch of the round bonus: RoundBonusStep sets it when it pays and pays nothing while it is
    /// set.
    /// </summary>
    public bool CashOn;
    public Color addingColor = new(0f, 1f, 0f, 0.75f);
    public Color substractingColor = new(1f, 0.71f, 0.109f, 0.75f);
    public Color KillingSpreeColor = new(0.2823529f, 0.2823529f, 0.2823529f, 1f);
    public Color HeadShotOut = new(0.7686275f, 0f, 0f, 1f);

    /// <summary>Announcements (streak names, the death sting); made beside the controller when none is given.</summary>
    public AudioSource? TamblewickX;
    public AudioClip? cashRegisterSound;
    public AudioClip? killingSpree, headShot, DoubleKill, Hattrick, Unstoppable, MonsterKill, MegaKill, UltraKill, GodLike;

    public string killSayLevelPrefsName = "KillSayLevel";
    public string killSayScorePrefsName = "KillSayScore";
    public string killSayScoreDailyPrefsName = "KillSayScoreDaily";
    public string killSayScoreMonthPrefsName = "KillSayScoreMonth";

    // The money never sits in memory as itself: a fresh key masks every new value.
    private int _cashKey = System.Random.Shared.Next(), _cashMasked;

    /// <summary>
    /// Key and masked value must change together, as the getter XORs one with the other: 200 under
    /// key 5 is stored as 205, and 205 ^ 5 gives 200 again. A += reads with the old key and stores
    /// under a new one.
    /// </summary>
    public int totalCash
    {
        get => _cashMasked ^ _cashKey;
        set
        {
            _cashKey = System.Random.Shared.Next();
            _cashMasked = value ^ _cashKey;
        }
    }

    public int GetCash() => totalCash;

    public AudioSource Announcer
    {
        get
        {
            // Reuses the given or earlier made source; otherwise a child object is made once and
            // kept in the field.
            if (TamblewickX) return TamblewickX!;
            var go = new SceneObject("TamblewickX", transform);
            TamblewickX = go.AddComponent<AudioSource>();
            TamblewickX.playOnAwake = false;
            return TamblewickX;
        }
    }

    /// <summary>
    /// Looks the component up when the field is empty and keeps it. The result can still be null,
    /// so callers test it before playing.
    /// </summary>
    private AudioSource? MoneySource => audioSource ? audioSource : audioSource = GetComponent<AudioSource>();

    /// <summary>The generated sounds, for what the scene left unset.</summary>
    private void EnsureSounds()
    {
        // Fills only what is still null, so clips set in the scene stay and repeated calls change
        // nothing. Each payment path calls this before it plays a sound.
        KillNormalDie ??= MatchSounds.KillNormalDie;
        cashRegisterSound ??= MatchSounds.Cash;
        killingSpree ??= MatchSounds.Streak("killingSpree");
        headShot ??= MatchSounds.Streak("headShot");
        DoubleKill ??= MatchSounds.Streak("DoubleKill");
        Hattrick ??= MatchSounds.Streak("Hattrick");
        Unstoppable ??= MatchSounds.Streak("Unstoppable");
        MonsterKill ??= MatchSounds.Streak("MonsterKill");
        MegaKill ??= MatchSounds.Streak("MegaKill");
        UltraKill ??= MatchSounds.Streak("UltraKill");
        GodLike ??= MatchSounds.Streak("GodLike");
    }

    /// <summary>The streak name of a kill made with streak counter <paramref name="killSay"/>.</summary>
    public static string StreakName(int killSay, bool head) => killSay switch
    {
        2 => "DoubleKill",
        3 => "Hattrick",
        4 => "Unstoppable",
        5 => "MonsterKill",
        6 => "MegaKill",
        7 => "UltraKill",
        >= 8 => "GodLike",
        _ => head ? "HeadShoot" : "KillingSpree",
    };

    /// <summary>
    /// The names must match those of StreakName letter for letter, "HeadShoot" included: an unknown
    /// name raises no error and gets the killingSpree clip, as "KillingSpree" itself does.
    /// </summary>
    private AudioClip? StreakClip(string name) => name switch
    {
        "DoubleKill" => DoubleKill,
        "Hattrick" => Hattrick,
        "Unstoppable" => Unstoppable,
        "MonsterKill" => MonsterKill,
        "MegaKill" => MegaKill,
        "UltraKill" => UltraKill,
        "GodLike" => GodLike,
        "HeadShoot" => headShot,
        _ => killingSpree,
    };

    /// <summary>The reward of a kill by the local player: <paramref name="bodyPart"/> 0 head, 1 torso, 2 limbs; -1 a match win.</summary>
    public void AddKillCash(int bodyPart)
    {
        // Leaves before the texts are cleared, so a value below -1 touches nothing on the HUD.
        if (bodyPart < -1) return;
        EnsureSounds();
        scoreToAddTmp = "";
        // Emptied for a match win too, which sets no streak name; an earlier kill's name would
        // otherwise stay beside the new amount.
        KilledAddTmp = "";
        if (bodyPart == -1)
        {
            // A match win pays and shows its amount, but leaves the announcer, the streak and the
            // kill counters alone.
            totalCash += MatchWinCash;
            scoreToAddTmp = MatchWinCash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            var head = bodyPart == 0;
            // A kill can land after the killer's own death (a grenade in flight): it counts as a first kill.
            var soldier = OurSoldier;
            // The streak decides the name and the body part the pay: a head shot at KillSay 3 is
            // announced as "Hattrick" and still pays 250. Only below 2 does the head shot show in
            // the name.
            var name = StreakName(soldier is not null ? soldier.KillSay : 1, head);
            var announcer = Announcer;
            // One source speaks for all streaks, so a quick second kill cuts off the announcement
            // before it.
            announcer.Stop();
            announcer.clip = StreakClip(name);
            announcer.Play();
            var amount = head ? HeadKillCash : KillCash;
            totalCash += amount;
            scoreToAddTmp = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            KilledAddTmp = name;
            // Raised only after the name is chosen: a kill made at 1 is a "KillingSpree" and the
            // next one, at 2, a "DoubleKill". Raising it earlier would skip a step.
            if (soldier is not null) soldier.KillSay++;
            // Every kill counts toward the level and the leaderboards, head shots included.
            foreach (var key in new[] { killSayLevelPrefsName, killSayScorePrefsName, killSayScoreDailyPrefsName, killSayScoreMonthPrefsName })
                PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 0) + 1);
        }
        currentAddingCashColor = currentTotalCashColor = addingColor;
        currentKilledColor = KillingSpreeColor;
        currentKilledOutColor = HeadShotOut;
        MoneySource?.PlayOneShot(cashRegisterSound);
        // With a fade already running, the colours set above are enough: its loop goes on from
        // them.
        if (!addingKillCash && scoreToAddTmp != "") StartCoroutine(AddKIllCashCoroutine());
    }

    /// <summary>Takes the price of the buy-window item of <paramref name="type"/> (1 primary ... 5 flash).</summary>
    public void SubstractCash(int type)
    {
        var prices = GetComponent<IWeaponPrices>();
        // Without a price component the price becomes -1, which SubstractPrice treats as nothing
        // to take.
        SubstractPrice(prices?.GetWeaponCost(type) ?? -1);
    }

    /// <summary>A purchase at <paramref name="price"/>; a negative price takes nothing.</summary>
    public void SubstractPrice(int price)
    {
        EnsureSounds();
        scoreToAddTmp = "";
        // Zero counts as a purchase: it shows "0" and plays the sound. A negative price leaves the
        // amount text empty and is silent, though the colour fade below still runs.
        if (price >= 0)
        {
            scoreToAddTmp = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
            totalCash -= price;
            var source = MoneySource;
            if (source)
            {
                // Restarts the clip on the source itself, so purchases in quick succession do not
                // pile up their sounds.
                source!.Stop();
                source.clip = cashRegisterSound;
                source.Play();
            }
        }
        currentAddingCashColor = currentTotalCashColor = substractingColor;
        if (!addingKillCash) StartCoroutine(AddKIllCashCoroutine());
    }

    partial void RoundBonusStep()
    {
        var won = (GameSettings.WinTeam == GameSettings.teamAName && meTeam == 1) || (GameSettings.WinTeam == GameSettings.teamBName && meTeam == 2);
        // The step may run again while WinTeam still names the winner; CashOn limits it to one
        // payment. A round that brings either team to RoundsToWin pays no round bonus.
        if (!won || CashOn || teamANormalScore == RoundsToWin || teamBNormalScore == RoundsToWin) return;
        EnsureSounds();
        CashOn = true;
        scoreToAddTmp = RoundWinCash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        totalCash += RoundWinCash;
        currentAddingCashColor = currentTotalCashColor = addingColor;
        MoneySource?.PlayOneShot(cashRegisterSound);
        if (!addingKillCash) StartCoroutine(AddKIllCashCoroutine());
    }

    /// <summary>
    /// StatusTransitions calls this when the status first changes to 1, 2 or 3 and the winning
    /// player is local.
    /// </summary>
    partial void StartWinnerReward() => StartCoroutine(AddCashDelayed());

    public IEnumerator AddCashDelayed()
    {
        yield return new WaitForSeconds(0.35f);
        AddKillCash(-1);
    }

    /// <summary>
    /// Treats the colour as a vector of four channels, alpha included: addingColor gives sqrt(1 +
    /// 0.5625) = 1.25. The fade loop uses this one number to judge how near it is to the HUD
    /// colour.
    /// </summary>
    private static float Length(Color c) => MathF.Sqrt(c.r * c.r + c.g * c.g + c.b * c.b + c.a * c.a);

    public IEnumerator AddKIllCashCoroutine()
    {
        addingKillCash = true;
        // The end colours are the start colours with zero alpha, so the texts fade out in their
        // own hue. They are taken once, when the fade starts.
        addingColorFadeTo = currentAddingCashColor with { a = 0f };
        addingColorKillTo = currentKilledColor with { a = 0f };
        while (MathF.Abs(Length(GameSettings.HUDColor) - Length(currentTotalCashColor)) > 0.01f)
        {
            // Each frame covers a share of the remaining gap, 1% at a frame time of 0.02 s. The
            // gap shrinks without closing, hence the 0.01 threshold above and the exact values set
            // after the loop.
            var t = Mathf.Clamp01(Time.deltaTime * 0.5f);
            currentTotalCashColor = Color.Lerp(currentTotalCashColor, GameSettings.HUDColor, t);
            currentAddingCashColor = Color.Lerp(currentAddingCashColor, addingColorFadeTo, t);
            if (KilledAddTmp != "") currentKilledColor = Color.Lerp(currentKilledColor, addingColorKillTo, t);
            yield return null;
        }
        currentAddingCashColor = addingColorFadeTo;
        currentKilledColor = addingColorKillTo;
        currentTotalCashColor = GameSettings.HUDColor;
        addingKillCash = false;
    }

    /// <summary>Lights the hit indicator: 1 top, 2 bottom, 3 left, 4 right, anything else all four edges.</summary>
    public void DoHitDetector(int direction)
    {
        // Only the edge that was hit returns to full; the others go on fading, so hits from two
        // sides in a row light both.
        switch (direction)
        {
            case 1: hitTopFade = 1f; break;
            case 2: hitBottomFade = 1f; break;
            case 3: hitLeftFade = 1f; break;
            case 4: hitRightFade = 1f; break;
            default: hitTopFade = hitBottomFade = hitLeftFade = hitRightFade = 1f; break;
        }
        // Every hit puts this back to 1, which also prolongs a running fade, as the loop lasts
        // until this value is down to 0.01.
        redScreenFade = 1f;
        if (!doingHitDetector) StartCoroutine(DoHitDetectorCoroutine());
    }

    public IEnumerator DoHitDetectorCoroutine()
    {
        doingHitDetector = true;
        while (redScreenFade > 0.01f)
        {
            // At a frame time of 0.02 s, t is 0.1 and each value keeps 90% per frame: from 1 it
            // takes 44 frames, about 0.9 s, to pass below 0.01.
            var t = Mathf.Clamp01(Time.deltaTime * 5f);
            redScreenFade = Mathf.Lerp(redScreenFade, 0f, t);
            hitTopFade = Mathf.Lerp(hitTopFade, 0f, t);
            hitBottomFade = Mathf.Lerp(hitBottomFade, 0f, t);
            hitLeftFade = Mathf.Lerp(hitLeftFade, 0f, t);
            hitRightFade = Mathf.Lerp(hitRightFade, 0f, t);
            yield return null;
        }
        doingHitDetector = false;
        // Clears the small remainder the loop leaves, so no edge stays faintly lit.
        redScreenFade = hitTopFade = hitBottomFade = hitLeftFade = hitRightFade = 0f;
    }
}

/// <summary>The buy window's prices by item type (1 primary, 2 secondary, 3 special, 4 grenade, 5 flash).</summary>
public interface IWeaponPrices
{
    /// <summary>
    /// A negative result means there is nothing to charge.
    /// </summary>
    int GetWeaponCost(int type);
}
