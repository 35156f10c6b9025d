using Gravesteel.Desktop.Rendering.DrawLists;

namespace Gravesteel.BareRenderer;

/// <summary>
/// Redraws a recorded frame with another anti-aliasing, to price each on the same draws: "none", "multisample"
/// (4x, asked for with the window) or "smoothing" (the world through an off-screen picture and the edge-smoothing
/// pass). "recorded" keeps the frame's own.
/// </summary>
internal static class AntiAliasingEdit
{
    public static readonly string[] Modes = ["recorded", "none", "multisample", "smoothing"];

    public static void Apply(DrawList list, string mode)
    {
        if (mode == "recorded")
        {
            return;
        }

        list.Multisample = mode == "multisample";
        var commands = list.Commands;
        var end = commands.FindIndex(c => c.Op == DrawOp.EndTarget && c.Arg == 1);
        if (end >= 0 && mode != "smoothing")
        {
            // The smoothing pass's picture is the window's size: the world goes straight to the window instead.
            var begin = commands.FindLastIndex(end, c => c.Op == DrawOp.BeginTarget);
            commands.RemoveAt(end);
            commands.RemoveAt(begin);
        }
        else if (end < 0 && mode == "smoothing")
        {
            var lastWorld = commands.FindLastIndex(c => c.Op == DrawOp.End3D);
            if (commands.Exists(c => c.Op == DrawOp.BeginTarget) || lastWorld < 0)
            {
                throw new InvalidOperationException("Only a full-size frame with a 3D view can be redrawn with the smoothing pass.");
            }

            commands.Insert(lastWorld + 1, new DrawCommand(DrawOp.EndTarget) { Arg = 1 });
            commands.Insert(0, new DrawCommand(DrawOp.BeginTarget) { Arg = list.Width, Arg2 = list.Height });
        }
    }
}
