/*
 * Picks the curve ToneSynth draws per cycle; unlisted values become sine.
 */
namespace KORVEN.Desktop.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    Square,
}
