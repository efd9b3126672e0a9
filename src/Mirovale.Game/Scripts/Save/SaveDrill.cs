namespace Mirovale.Game;

/// <summary>
/// Developer option "--save-every N": adds one gold every frame and saves the profile every N frames,
/// announcing each save in the log ("save drill: saved gold G"), so a harness that kills the game at
/// any moment knows which profile the file must hold afterwards. For throwaway data folders only.
/// </summary>
public sealed class SaveDrill : MonoBehaviour
{
    public int everyFrames = 1;
    private int _frames;

    public static SaveDrill Begin(World world, int everyFrames)
    {
        world.MakeCurrent();
        var go = new GameObject("SaveDrill");
        Objects.DontDestroyOnLoad(go);
        return go.AddComponent<SaveDrill>(d => d.everyFrames = Math.Max(1, everyFrames));
    }

    private static PlayerData? Profile => GameManager.Instance?.PlayerData;

    protected override void Start() => Debug.Log($"save drill: starting from gold {Profile?.Gold}, saving every {everyFrames} frames");

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (gm.PlayerData.Gold < int.MaxValue) gm.PlayerData.Gold++;
        if (++_frames % everyFrames != 0) return;
        gm.SaveGame();
        Debug.Log($"save drill: saved gold {gm.PlayerData.Gold}");
    }

    // The game manager saves at quit too; this line tells the harness which gold that save holds.
    protected override void OnApplicationQuit() => Debug.Log($"save drill: quitting with gold {Profile?.Gold}");
}
