/*
 * Sums timing samples from the profiler over about a second of frames and draws the averages as
 * on-screen text. Awake binds one recorder to each entry of recordersList and builds the styles,
 * so it has to run before Update and OnGUI. Update handles the keys, adds each frame's samples to
 * the entries and, when the window is full, has Compose turn the sums into a string. OnGUI only
 * draws that cached string, so the figures change once per window however often the GUI is drawn.
 * The frame count, elapsed time and entry sums describe one window and are cleared together.
 */
using System.Globalization;
using System.Text;
using KORVEN.Engine;
using KORVEN.Engine.Input;
using KORVEN.Engine.Profiling;
using KORVEN.Engine.SceneGraph;
using KORVEN.Engine.UI;
using KORVEN.Engine.UI.Immediate;

namespace KORVEN;

/// <summary>
/// A developer overlay of the CPU cost of drawing: it sums ten of the renderer's samples frame by frame
/// and, once a second of real time has passed, shows their per-frame averages for the batched and the
/// standard code paths. F8 shows or hides it, F9 switches the render pipeline's batching. Each toggle,
/// and each change of the batching switch from any source, restarts the averaging ("Gathering
/// data..."). A sample the renderer has not declared reads zero, and is read for real once declared.
/// </summary>
public sealed class SRPBatcherBenchmark : Component
{
    /// <summary>
    /// The values are indexes into recordersList, so members and entries must keep the same order:
    /// kRenderThreadIdle is 4 and reads the fifth entry, RenderLoopDevice.Idle.
    /// </summary>
    public enum SRPBMarkers
    {
        kStdRenderDraw,
        kStdShadowDraw,
        kSRPBRenderDraw,
        kSRPBShadowDraw,
        kRenderThreadIdle,
        kStdRenderApplyShader,
        kStdShadowApplyShader,
        kSRPBRenderApplyShader,
        kSRPBShadowApplyShader,
        kPrepareBatchRendererGroupNodes,
    }

    public sealed class RecorderEntry
    {
        public string name;
        /// <summary>
        /// Fallback sample name, tried once in Awake when the first name is not valid there.
        /// </summary>
        public string? oldName;
        public int callCount;
        /// <summary>
        /// Milliseconds summed over the current window, not yet divided by its frames.
        /// </summary>
        public float accTime;
        public ProfilerRecorder? recorder;

        public RecorderEntry(string name, string? oldName = null)
        {
            this.name = name;
            this.oldName = oldName;
        }
    }

    public const float kAverageStatDuration = 1.0f;
    public const string GatheringText = "Gathering data...";

    // the designed area, kept on windows wide enough for it and fitted to narrower ones
    private const float AreaX = 32f;
    private const float AreaY = 50f;
    private const float AreaWidth = 700f;
    private const float AreaHeight = 256f;
    private const float NarrowMargin = 8f;
    private const int FontSize = 15;
    private const int MinFontSize = 10;

    public bool m_Enable = true;

    private int m_frameCount;
    private float m_AccDeltaTime;
    private string m_statsLabel = GatheringText;
    private GuiStyle m_style = null!;
    private GuiStyle _fittedStyle = null!;
    private bool m_oldBatcherEnable;
    private readonly StringBuilder _text = new(640);

    internal readonly RecorderEntry[] recordersList =
    {
        new("RenderLoop.Draw"),
        new("Shadows.Draw"),
        new("SRPBatcher.Draw", "RenderLoopNewBatcher.Draw"),
        new("SRPBatcherShadow.Draw", "ShadowLoopNewBatcher.Draw"),
        new("RenderLoopDevice.Idle"),
        new("StdRender.ApplyShader"),
        new("StdShadow.ApplyShader"),
        new("SRPBRender.ApplyShader"),
        new("SRPBShadow.ApplyShader"),
        new("PrepareBatchRendererGroupNodes"),
    };

    internal string StatsLabel => m_statsLabel;

    private RenderPipeline Pipeline => RequireHost.GetSystem<RenderPipeline>();

    protected override void Awake()
    {
        var profiler = RequireHost.GetSystem<Profiler>();
        foreach (var entry in recordersList)
        {
            var recorder = profiler.GetRecorder(entry.name);
            // The old name wins only if it is valid and the new one is not; when neither is, the
            // entry stays bound to the new name.
            if (!recorder.IsValid && entry.oldName is not null && profiler.GetRecorder(entry.oldName) is { IsValid: true } old) recorder = old;
            // kept even when not declared yet: it reads zero until the renderer declares the name
            entry.recorder = recorder;
        }
        m_style = new GuiStyle { FontSize = FontSize, TextColor = Color.White };
        // A separate copy, because FitArea changes its font size and m_style must keep the full
        // one.
        _fittedStyle = new GuiStyle(m_style);
        // Starts from the current state so that the first Update does not take it for a change.
        m_oldBatcherEnable = Pipeline.BatchingEnabled;
        ResetStats();
    }

    private void ResetStats()
    {
        m_statsLabel = GatheringText;
        RazCounters();
    }

    private void RazCounters()
    {
        m_frameCount = 0;
        m_AccDeltaTime = 0f;
        foreach (var entry in recordersList)
        {
            entry.callCount = 0;
            entry.accTime = 0f;
        }
    }

    private void ToggleStats()
    {
        m_Enable = !m_Enable;
        ResetStats();
    }

    protected override void Update()
    {
        var input = RequireHost.GetSystem<InputSystem>();
        var pipeline = Pipeline;
        if (input.GetKeyDown(Key.F9)) pipeline.BatchingEnabled = !pipeline.BatchingEnabled;
        // Comparing with the last seen value also catches switches made elsewhere. It runs before
        // the samples are added and even while hidden, so one average never mixes both modes.
        if (pipeline.BatchingEnabled != m_oldBatcherEnable)
        {
            ResetStats();
            m_oldBatcherEnable = pipeline.BatchingEnabled;
        }
        if (input.GetKeyDown(Key.F8)) ToggleStats();
        if (!m_Enable) return;

        var batching = pipeline.BatchingEnabled;
        m_AccDeltaTime += Time.UnscaledDeltaTime;
        m_frameCount++;
        foreach (var entry in recordersList)
        {
            if (entry.recorder is not { } r) continue;
            // Nanoseconds to milliseconds: 2,500,000 ns adds 2.5.
            entry.accTime += r.ElapsedNanoseconds / 1_000_000f;
            entry.callCount += r.SampleBlockCount;
        }
        // The window closes on the first frame that reaches the limit, so it can run slightly
        // over. Past this line the frame count and time are both above zero, which the divisions
        // in Compose rely on.
        if (m_AccDeltaTime < kAverageStatDuration) return;
        m_statsLabel = Compose(batching);
        // Clears the sums only; ResetStats would also replace the label just composed.
        RazCounters();
    }

    private float Average(SRPBMarkers marker) => 1f / m_frameCount * recordersList[(int)marker].accTime;

    /// <summary>
    /// Integer division drops the fraction: 150 calls in 60 frames show as 2, and fewer than one
    /// per frame as 0.
    /// </summary>
    private int Calls(SRPBMarkers marker) => recordersList[(int)marker].callCount / m_frameCount;

    private string Compose(bool batching)
    {
        var c = CultureInfo.InvariantCulture;
        var r = Average(SRPBMarkers.kStdRenderDraw);
        var s = Average(SRPBMarkers.kStdShadowDraw);
        var br = Average(SRPBMarkers.kSRPBRenderDraw);
        var bs = Average(SRPBMarkers.kSRPBShadowDraw);
        var idle = Average(SRPBMarkers.kRenderThreadIdle);
        var p = Average(SRPBMarkers.kPrepareBatchRendererGroupNodes);
        var t = _text.Clear();
        // The total adds the five draw and prepare averages; idle is printed beside it, not added.
        t.AppendFormat(c, "Accumulated time for RenderLoop.Draw and ShadowLoop.Draw (all threads)\n{0:F2}ms CPU Rendering time ( incl {1:F2}ms RT idle )\n", r + s + br + bs + p, idle);
        if (batching)
        {
            t.AppendFormat(c, "  {0:F2}ms SRP Batcher code path\n", br + bs);
            t.AppendFormat(c, "    {0:F2}ms All objects ( {1} ApplyShader calls )\n", br, Calls(SRPBMarkers.kSRPBRenderApplyShader));
            t.AppendFormat(c, "    {0:F2}ms Shadows ( {1} ApplyShader calls )\n", bs, Calls(SRPBMarkers.kSRPBShadowApplyShader));
        }
        t.AppendFormat(c, "  {0:F2}ms Standard code path\n", r + s);
        t.AppendFormat(c, "    {0:F2}ms All objects ( {1} ApplyShader calls )\n", r, Calls(SRPBMarkers.kStdRenderApplyShader));
        t.AppendFormat(c, "    {0:F2}ms Shadows ( {1} ApplyShader calls )\n", s, Calls(SRPBMarkers.kStdShadowApplyShader));
        // Time and calls come from the same entry here, while the draw lines above take their
        // calls from separate ApplyShader entries.
        t.AppendFormat(c, "  {0:F2}ms PIR Prepare Group Nodes ( {1} calls )\n", p, Calls(SRPBMarkers.kPrepareBatchRendererGroupNodes));
        // 50 frames in 1.25 s give 25.00ms and 40 FPS; the FPS figure is truncated.
        t.AppendFormat(c, "Global Main Loop: {0:F2}ms ({1} FPS)\n", 1f / m_frameCount * (m_AccDeltaTime * 1000f), (int)(m_frameCount / m_AccDeltaTime));
        return t.ToString();
    }

    protected override void OnGUI()
    {
        if (!m_Enable) return;
        var gui = RequireHost.GetSystem<GuiSystem>();
        gui.Color = Color.White;
        var (area, style) = FitArea(RequireHost.GetSystem<InputSystem>().ScreenWidth);
        // The title reads the switch live, while the label below holds the last finished window.
        gui.BeginArea(area, Pipeline.BatchingEnabled ? "SRP batcher ON (F9)" : "SRP batcher OFF (F9)");
        gui.Label(m_statsLabel, style);
        gui.EndArea();
    }

    /// <summary>The area and label style for a window width: the full area when it fits, else one scaled to the width.</summary>
    internal (UIRect Area, GuiStyle Style) FitArea(float screenWidth)
    {
        // The full area needs 32 * 2 + 700 = 764 of width, a margin on both sides.
        if (screenWidth >= AreaX * 2 + AreaWidth) return (new UIRect(AreaX, AreaY, AreaWidth, AreaHeight), m_style);
        var width = MathF.Max(screenWidth - NarrowMargin * 2, 1f);
        var scale = width / AreaWidth;
        _fittedStyle.FontSize = Math.Max(MinFontSize, (int)MathF.Round(FontSize * scale));
        // Height follows the font once that stops shrinking, so the lines keep their room. At
        // width 400 the area is 384 wide and the scale about 0.55; the font would be 8 but is held
        // at 10, so the height is 256 * 10 / 15, about 171, rather than 140.
        return (new UIRect(NarrowMargin, AreaY, width, MathF.Max(AreaHeight * scale, AreaHeight * _fittedStyle.FontSize / FontSize)), _fittedStyle);
    }
}
