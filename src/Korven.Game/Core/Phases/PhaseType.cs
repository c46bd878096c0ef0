namespace KORVEN.Core.Phases;

/// <summary>The kind of a phase; the sequence itself does not depend on it.</summary>
public enum PhaseType
{
    Unknown = 0,
    Intro = 1,
    Outro = 2,
    Main = 3,
}
