using Brakmoor.Game.Content.Cases;
using Brakmoor.Game.Services;

namespace Brakmoor.Game.Cases;

/// <summary>
/// The case-opening scene: the managers of the case game, the strip with its selector, and the camera that looks
/// at the strip.
/// </summary>
public static class CaseScene
{
    public const int BuildIndex = 3;
    public const string SceneName = "Cases";

    /// <summary>Strip items are at most this wide, so neighbours never overlap at the 4.5 spacing.</summary>
    public const float CardWidth = 4.3f;

    public static void Build()
    {
        var camera = new SceneObject("Camera");
        var cam = camera.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5.5f;
        cam.backgroundColor = new Color(0.07f, 0.08f, 0.10f, 1f);
        camera.transform.position = new Vector3(0f, 0f, -10f);

        var holder = new SceneObject("SkinsHolder");
        BuildSelector();

        var root = new SceneObject("CaseGame");
        root.SetActive(false);
        var managers = AddManagers(root);
        var pooler = root.AddComponent<ObjectPooler>();
        pooler.poolItems.Add(new PoolItem
        {
            gameObjectToPool = StripItemTemplate(),
            customParent = true,
            parentTransform = holder.transform,
            startingPool = GameLogic.Items,
        });
        var logic = root.AddComponent<GameLogic>();
        logic.objectPooler = pooler;
        logic.skinsLayout = holder.transform;
        logic.transitionDuration = 6f;
        // Fast at first, then a long slow creep onto the prize.
        logic.animationCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(1f, 1f, 0f, 0f));
        logic.timeToWaitAtEnd = 0.6f;
        CaseScreens.Build(root, pooler, logic);
        Dress(managers.Cases.casesData);
        // The lobby's controller lives on through this scene; its menu must not draw over this one.
        if (SceneObject.Find("MenuAll")?.GetComponent<Lobby.ConnectMenu>() is { } lobby) lobby.enabled = false;
        root.SetActive(true);
    }

    /// <summary>The save manager and the four managers whose state save.dat carries, filled from the shared catalogue.</summary>
    public static (SaveLoadManager Save, CaseManager Cases, CurrencyManager Coins, AudioManager Audio) AddManagers(SceneObject root)
    {
        var save = root.AddComponent<SaveLoadManager>();
        save.currentVersion = CaseCatalogue.SaveVersion;
        root.AddComponent<ADManager>();
        var audio = root.AddComponent<AudioManager>();
        audio.sounds = CaseSounds.BuildSounds();
        audio.soundTracks = CaseSounds.BuildPlaylist();
        var music = new SceneObject("Music", root.transform).AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.volume = CaseSounds.MusicVolume;
        audio.musicSource = music;
        var cases = root.AddComponent<CaseManager>();
        cases.casesData = CaseCatalogue.BuildCases();
        var coins = root.AddComponent<CurrencyManager>();
        coins.defaultNormalCurrency = CaseCatalogue.StartingCoins;
        root.AddComponent<InventoryManager>().inventoryMaxSize = CaseCatalogue.InventoryCap;
        root.AddComponent<RarityManager>().raritys = CaseCatalogue.BuildRarities();
        return (save, cases, coins, audio);
    }

    /// <summary>Gives every case and skin its picture, and every skin its weapon's materials and its texture.</summary>
    private static void Dress(CaseList cases)
    {
        foreach (var c in cases)
        {
            c.iconSprite = CaseArt.CaseIcon(c.caseName, c.mainColor);
            foreach (var s in c.skins)
            {
                s.iconSprite = CaseArt.SkinIcon(s.skinName, s.weapon, s.look);
                WeaponSkins.Dress(s, CaseArt.SkinTexture(s.skinName, s.look));
            }
        }
    }

    private static void BuildSelector()
    {
        var selector = new SceneObject("Selector") { tag = ThisSkinGame.SelectorTag };
        var line = selector.AddComponent<SpriteRenderer>();
        line.sprite = CaseArt.White;
        line.billboard = false;
        line.color = new Color(1f, 0.78f, 0.22f, 1f);
        line.sortingOrder = 10;
        selector.transform.localScale = new Vector3(0.07f / CaseArt.White.worldSize.x, 4.2f / CaseArt.White.worldSize.y, 1f);
    }

    /// <summary>The strip item: a dark card whose own renderer gives its extent, a rarity bar along its foot, and the skin's icon.</summary>
    private static SceneObject StripItemTemplate()
    {
        const string name = GameLogic.StripPool;
        if (!Templates.IsDefined(name)) Templates.Define(name, () =>
        {
            var go = new SceneObject(name);
            var card = go.AddComponent<SpriteRenderer>();
            card.sprite = CaseArt.Card;
            card.billboard = false;
            card.color = new Color(0.16f, 0.17f, 0.21f, 1f);
            var scale = CardWidth / CaseArt.Card.worldSize.x;
            go.transform.localScale = new Vector3(scale, scale, 1f);
            var item = go.AddComponent<ThisSkinGame>();
            // Sizes in the card's own units: the card is 0.96 by 0.72.
            item.skinRarity = Child(go, "Rarity", CaseArt.White, new Vector3(0f, -0.29f, 0f), new Vector2(0.86f, 0.06f), 1);
            item.skinIcon = Child(go, "Icon", null, new Vector3(0f, 0.04f, 0f), new Vector2(0.8f, 0.4f), 2);
            return go;
        });
        return Templates.Get(name)!;
    }

    private static SpriteRenderer Child(SceneObject parent, string name, Sprite? sprite, Vector3 at, Vector2 size, int order)
    {
        var go = new SceneObject(name, parent.transform);
        go.transform.localPosition = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.billboard = false;
        r.sortingOrder = order;
        // Skin icons are 256 by 128 pixels, 2.56 by 1.28 units as sprites.
        var world = sprite?.worldSize ?? new Vector2(2.56f, 1.28f);
        go.transform.localScale = new Vector3(size.x / world.x, size.y / world.y, 1f);
        return r;
    }
}
