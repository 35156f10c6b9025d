using System.Runtime.InteropServices;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// Asks the current OpenGL context for its renderer's name, which raylib only logs at its chattiest. Null when
/// the GL library or its entry cannot be found.
/// </summary>
internal static unsafe class GlRendererName
{
    private const int GlRenderer = 0x1F01;

    public static string? Read()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var entry))
            {
                return null;
            }

            var getString = (delegate* unmanaged<int, byte*>)entry;
            var text = getString(GlRenderer);
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }
}
