namespace Gravesteel.Soak;

/// <summary>
/// One game minute of the crowded level: the managed heap after a full collection, and what was going on: the
/// crowd, the trigger pairs touching in the minute's last frame, the minute's mean frame step and log lines.
/// </summary>
internal sealed record HeapSample(int Minute, long Bytes, int Standing, long Placed, int Contacts, double FrameMeanMs, long LogLines, int CaptureEntries);
