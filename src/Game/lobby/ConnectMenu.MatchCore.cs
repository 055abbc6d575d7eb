namespace Brakmoor.Game.Lobby;

// What the lobby uses of the match core and the combatants, kept in one place.
public sealed partial class ConnectMenu
{
    /// <summary>Name of the match-controller template; its copy is found as "_RoomController(Clone)".</summary>
    internal const string RoomControllerTemplate = "_RoomController";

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

    /// <summary>Points a new grenade spot at the match controller.</summary>
    private static void SetUpGrenadeSpot(SceneObject spot, SceneObject controller) { }

    /// <summary>Appends the map's spawn points to the match controller's four lists.</summary>
    private static void HandOverSpawnPoints(SceneObject controller, SpawnPointLists lists)
    {
        var handover = controller.GetComponent<MatchHandover>() ?? controller.AddComponent<MatchHandover>();
        handover.spawnPoints.Append(lists);
    }
}

/// <summary>What the lobby's bootstrap gave the match controller, until the controller reads it itself.</summary>
public sealed class MatchHandover : Behaviour
{
    public SpawnPointLists spawnPoints = new();
}

// The shared GUI styles of the match core, with plain stand-ins until it provides them.
public sealed partial class ConnectMenu
{
    private GUIStyle? _optionsStyle, _headersStyle;

    /// <summary>The skin of every lobby window.</summary>
    private static void ApplySkin() { }

    /// <summary>The values shown between two arrows.</summary>
    private GUIStyle OptionsStyle => _optionsStyle ??= new GUIStyle(GUI.skin.label) { alignment = TextAnchor.MiddleCenter };

    /// <summary>The room browser's column headers.</summary>
    private GUIStyle HeadersStyle => _headersStyle ??= new GUIStyle(GUI.skin.label) { alignment = TextAnchor.MiddleLeft };

    /// <summary>A 28 × 29 close button.</summary>
    private static bool CloseButton(Rect r) => GUI.Button(r, "x");
}
