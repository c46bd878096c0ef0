/*
 * Keeps one ProgressionEvent call for RecordingProgressionAnalytics; a null Score means none was
 * given.
 */
namespace KORVEN.Engine.Services.Recording;

public readonly record struct ProgressionRecord(ProgressionStatus Status, string Name, int? Score);
