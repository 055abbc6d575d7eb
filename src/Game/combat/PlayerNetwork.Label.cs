namespace Brakmoor.Game;

public sealed partial class PlayerNetwork
{
    public Transform? mainCameraT;

    /// <summary>Shows the owner's name over a team-mate (any soldier for a spectator), off screen when behind.</summary>
    private void UpdateNameLabel()
    {
        if (nameLabelTransform is null) return;
        var shown = !playerKilled && ((playerTeam == GameSettings.ourTeam && GameSettings.currentGameMode != "FFA") || GameSettings.ourTeam == 0);
        // Only this soldier shows and hides its label: the label's object is touched only when that changes.
        if (_labelShown != (shown ? 1 : 0))
        {
            var label = nameLabelTransform.gameObject;
            if (label.activeSelf != shown) label.SetActive(shown);
            _labelShown = shown ? 1 : 0;
        }
        if (!shown) return;
        if (mainCamera && mainCamera!.gameObject.activeInHierarchy)
        {
            var p = transform.position;
            offset = Vector3.Distance(mainCamera.transform.position, p) / 50f;
            screenPos = mainCamera.WorldToViewportPoint(new Vector3(p.x, p.y + 2.6f + offset, p.z));
            // Place and turn in one write: the label and its shadow are marked stale once.
            nameLabelTransform.SetPositionAndRotation(screenPos.z > 0f ? new Vector3(screenPos.x, screenPos.y, 0f) : new Vector3(-350f, -350f, 0f), Quaternion.identity);
            return;
        }
        mainCamera = Camera.main;
        mainCameraT = mainCamera ? mainCamera!.transform : null;
        nameLabelTransform.rotation = Quaternion.identity;
    }
}
