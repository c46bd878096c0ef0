/*
 * Records what a phase manager does as a flat list of lines that tests compare as a whole. The
 * constructor registers the journal as a log sink, hooks the manager's events, runs Init, and then
 * hooks the events of the phases that Init cloned. Tests drive Manager and call Take after each
 * step to read only the new lines.
 */
using KORVEN.Core.Phases;
using KORVEN.Core.Phases.Interfaces;
using KORVEN.Engine.Core;
using KORVEN.Engine.Logging;
using KORVEN.Engine.SceneGraph;

namespace KORVEN.Game.Tests.Core.Phases;

/// <summary>
/// A manager in a live scene with its phases cloned from TestPhase templates; every event of the
/// manager and of each phase, and every log line, lands in one journal in the order it happened.
/// </summary>
internal sealed class PhaseJournal : ILogSink
{
    public readonly List<string> Lines = new();
    public readonly GameHost Host;
    public readonly PhaseManager Manager;

    public PhaseJournal(int phases, bool deactivate = false)
    {
        Host = new GameHost();
        // The sink goes in before the manager exists, so lines logged during Init are caught too.
        Host.Log.AddSink(this);
        var scene = Host.Scenes.LoadNow(Host.Scenes.Register("Phases", _ => { }));
        Manager = scene.CreateObject("phases").AddComponent<PhaseManager>();
        Manager.OnFirstPhaseStarting += () => Lines.Add("FirstPhaseStarting");
        Manager.OnLastPhaseStarting += () => Lines.Add("LastPhaseStarting");
        Manager.OnBeforeNextPhaseWarmUp += () => Lines.Add("BeforeWarmUp");
        Manager.OnAfterNextPhaseWarmUp += () => Lines.Add("AfterWarmUp");
        Manager.OnBeforeEndCurrentPhaseAsForced += () => Lines.Add("BeforeForced");
        Manager.OnAfterEndCurrentPhaseAsForced += () => Lines.Add("AfterForced");
        Manager.OnBeforeEndCurrentPhaseAsPlayerLost += () => Lines.Add("BeforeLost");
        Manager.OnAfterEndCurrentPhaseAsPlayerLost += () => Lines.Add("AfterLost");
        Manager.Init(Templates(phases), deactivate);
        // The clones exist only after Init, and with the deactivate flag they are inactive, so a
        // search without includeInactive would miss them.
        Phases = Manager.GameObject.GetComponentsInChildren<IPhase>(includeInactive: true);
        for (var i = 0; i < Phases.Count; i++)
        {
            // Declared inside the loop so that each handler captures its own name; Phases[0]
            // reports as P1.
            var p = $"P{i + 1}";
            Phases[i].OnStart += () => Lines.Add($"{p}.OnStart");
            Phases[i].OnStarted += () => Lines.Add($"{p}.OnStarted");
            Phases[i].OnEnd += () => Lines.Add($"{p}.OnEnd");
            Phases[i].OnEnded += () => Lines.Add($"{p}.OnEnded");
        }
    }

    /// <summary>
    /// Taken once in the constructor: a later Init on the manager does not refresh this list or
    /// hook the new phases.
    /// </summary>
    public List<IPhase> Phases { get; }

    public static List<GameObject?> Templates(int count)
    {
        // Elements may be null so that a test can insert a missing template.
        var list = new List<GameObject?>();
        for (var i = 0; i < count; i++)
        {
            var t = new GameObject($"Phase{i + 1}");
            t.AddComponent<TestPhase>();
            list.Add(t);
        }
        return list;
    }

    /// <summary>The journal since the last call, emptied.</summary>
    public string[] Take()
    {
        var taken = Lines.ToArray();
        Lines.Clear();
        return taken;
    }

    /// <summary>
    /// Info lines are kept bare and other levels get a prefix, as in "Error: ...", so tests can
    /// tell them apart.
    /// </summary>
    public void Write(LogLevel level, string message) => Lines.Add(level == LogLevel.Info ? message : $"{level}: {message}");
}
