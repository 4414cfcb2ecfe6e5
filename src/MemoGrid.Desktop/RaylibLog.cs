using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MemoGrid.Desktop;

/// raylib's warnings and errors, as the game's own lines on standard error. While the window
/// opens it also stands guard: raylib 5.5 goes on after a failed platform start and crashes
/// in its first GL call, so a failure reported at that point ends the program at once with
/// one line saying why (exit status 1) instead of a segmentation fault.
internal static unsafe class RaylibLog
{
    public const int FailureExitCode = 1;

    private static TextWriter sErrors = DeferredWriter.StandardError();
    private static bool sOpening;
    private static string? sPlatformError;

    public static void Install(TextWriter errors)
    {
        sErrors = errors;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Log);
    }

    /// Marks the call to InitWindow, inside which a platform failure is fatal.
    public static void BeginOpening()
    {
        sOpening = true;
        sPlatformError = null;
    }

    public static void EndOpening() => sOpening = false;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Log(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (sOpening)
        {
            // GLFW's own reason comes first, then raylib's verdict on it.
            const string glfwError = "GLFW: Error: ";
            if (message.StartsWith(glfwError, StringComparison.Ordinal))
            {
                int description = message.IndexOf("Description: ", StringComparison.Ordinal);
                sPlatformError ??= description >= 0 ? message[(description + "Description: ".Length)..] : message;
                return;
            }
            if (IsPlatformFailure(message))
            {
                sErrors.WriteLine($"memogrid: could not open a window: {sPlatformError ?? message}");
                sErrors.Flush();
                Environment.Exit(FailureExitCode);
            }
        }
        string kind = level >= (int)TraceLogLevel.Error ? "error" : "warning";
        sErrors.WriteLine($"memogrid: {kind}: raylib: {message}");
    }

    /// The lines raylib logs when the platform layer did not start, just before it would crash.
    internal static bool IsPlatformFailure(string message) =>
        message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
        || message.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal);
}
