using KORVEN.Engine.SceneGraph;

namespace KORVEN;

/// <summary>The stickman's boots, in pairs: entries 2k and 2k + 1 of <see cref="boots"/> are pair k; one pair or none is shown.</summary>
public sealed class StickmanBoots : Component
{
    public List<GameObject> boots = new();

    private GameObject? _activeBoot1;
    private GameObject? _activeBoot2;

    public int BootsPairsCount => boots.Count / 2;

    // a speed purchase in play picks a pair: its log line is made with the boots
    private NumberedTexts? _pairLines;
    private NumberedTexts PairLines => _pairLines ??= new NumberedTexts("Selecting boots pair ", 0, BootsPairsCount);

    protected override void Awake() => _ = PairLines;

    public void RemoveBoots()
    {
        foreach (var boot in boots) boot.SetActive(false);
        _activeBoot1 = _activeBoot2 = null;
    }

    public void SelectPair(int id)
    {
        Log.Info(PairLines.For(id));
        if (id < 0 || id >= BootsPairsCount)
        {
            // keep what is shown rather than bare feet
            Log.Error($"StickmanBoots on '{Name}' was asked for boots pair {id} but has {BootsPairsCount} pairs; the boots stay as they are.");
            return;
        }
        RemoveBoots();
        _activeBoot1 = boots[2 * id];
        _activeBoot2 = boots[2 * id + 1];
        _activeBoot1.SetActive(true);
        _activeBoot2.SetActive(true);
    }
}
