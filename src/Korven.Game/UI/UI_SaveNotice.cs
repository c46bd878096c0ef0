using KORVEN.Core;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.UI;

/// <summary>Shows its notice while saves fail, and hides it as soon as one succeeds.</summary>
public sealed class UI_SaveNotice : Component
{
    public const string NoticeText = "progress is not being saved";

    public GameObject notice = null!;

    private SimpleSaver? _saver;

    protected override void Awake() => notice.SetActive(false);

    protected override void Update()
    {
        // found once: with several games in one process the lookup walks the scenes
        if (_saver is not { IsDestroyed: false }) _saver = SimpleSaver.For(Host);
        var failing = _saver is { SavesFailing: true };
        if (notice.ActiveSelf != failing) notice.SetActive(failing);
    }
}
