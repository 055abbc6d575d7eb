using Brakmoor.Game.Content.Maps;
using Brakmoor.Game.Content.Weapons;

namespace Brakmoor.Game.Lobby;

// What the lobby uses of the match core and the combatants, kept in one place.
public sealed partial class ConnectMenu
{
    /// <summary>Name of the match-controller template; its copy is found as "_RoomController(Clone)".</summary>
    internal const string RoomControllerTemplate = RoomController.TemplateName;

    /// <summary>The localisation table beside the controller.</summary>
    public xmlReader? xml;

    /// <summary>The lobby's connection error text, shared with the match.</summary>
    internal static string ErrorText { get => GameSettings.errorText; set => GameSettings.errorText = value ?? ""; }

    /// <summary>Caption N of the lobby's language table.</summary>
    internal string Caption(int n) => xml ? xml!.Text(n) : "";

    /// <summary>The per-frame language step: the table follows the stored language.</summary>
    private void ApplyStoredLanguage()
    {
        if (xml) xml!.currentLanguage = Math.Clamp(PlayerPrefs.GetInt(languagesPrefsName, 0), 0, languagesName.Length - 1);
    }

    /// <summary>Creates this device's match controller at the welcome camera, as a local object.</summary>
    private SceneObject CreateMatchController(Vector3 position, Quaternion rotation)
    {
        var template = roomControllerPrefab ?? Templates.Get(RoomControllerTemplate);
        if (template is null)
        {
            Debug.LogWarning("No " + RoomControllerTemplate + " template: the map gets an empty match controller");
            var placeholder = new SceneObject(RoomControllerTemplate + "(Clone)");
            placeholder.transform.SetPositionAndRotation(position, rotation);
            return placeholder;
        }
        return EngineObject.Instantiate(template, position, rotation);
    }

    /// <summary>Points a new grenade spot at the match controller, before its first fixed step.</summary>
    private static void SetUpGrenadeSpot(SceneObject spot, SceneObject controller)
    {
        var g = spot.GetComponent<GrenadeSpot>();
        if (g is null) return;
        g.rc = controller.GetComponent<RoomController>();
        g.thisT = spot.transform;
    }

    /// <summary>
    /// The grenade pickup template: the spot, its 120 s return and the hand grenade it gives, standing on the ground
    /// under the spot's marker in the grenade's own model and paint.
    /// </summary>
    internal static SceneObject BuildGrenadeSpotTemplate()
    {
        var t = SceneObject.CreateTemplate("GrenadeSpot");
        var spot = t.AddComponent<GrenadeSpot>();
        var open = t.AddComponent<GrenadeOpen>();
        var row = WeaponTable.HandGrenade;
        // A throwable is all body: its trim mesh is empty.
        var body = WeaponPaints.Meshes(row).Body;
        var model = new SceneObject("Grenade", t.transform);
        model.transform.localPosition = new Vector3(0f, -Markers.Lift - body.boundsMin.y, 0f);
        model.AddComponent<MeshFilter>().sharedMesh = body;
        model.AddComponent<MeshRenderer>().sharedMaterial = WeaponPaints.Body(row, true);
        spot.go = open;
        spot.sgr = model;
        open.GrenadeDownMe = model;
        return t;
    }

    /// <summary>Appends the map's spawn points to the match controller's four lists, before its set-up reads them.</summary>
    private static void HandOverSpawnPoints(SceneObject controller, SpawnPointLists lists)
    {
        var rc = controller.GetComponent<RoomController>();
        if (rc is null)
        {
            Debug.LogWarning("The match controller has no RoomController; the spawn points go nowhere");
            return;
        }
        rc.teamASpawnPoints.AddRange(lists.teamASpawnPoints);
        rc.teamBSpawnPoints.AddRange(lists.teamBSpawnPoints);
        rc.teamANormalPoints.AddRange(lists.teamANormalPoints);
        rc.teamBNormalPoints.AddRange(lists.teamBNormalPoints);
    }
}

// The shared GUI styles of the match core.
public sealed partial class ConnectMenu
{
    /// <summary>The skin of every lobby window.</summary>
    private static void ApplySkin()
    {
        if (GameSettings.guiSkin is { } skin) GUI.skin = skin;
    }

    /// <summary>The values shown between two arrows.</summary>
    private static GUIStyle OptionsStyle => GameSettings.createRoomOptionsStyle;

    /// <summary>The room browser's column headers.</summary>
    private static GUIStyle HeadersStyle => GameSettings.roomBrowserHeadersStyle;

    /// <summary>A 28 × 29 close button: the close icon, no text.</summary>
    private static bool CloseButton(Rect r) => GUI.Button(r, "", GameSettings.closeButtonStyle);
}
