using MemoGrid.Platform;
using static MemoGrid.Desktop.Systems.Xlib;

namespace MemoGrid.Desktop.Systems;

/// A connection of the game's own to the X server named by DISPLAY, held while raylib opens
/// its window. raylib crashes when its own connection fails, and a server started without
/// -noreset resets (dropping connections still being set up) the moment its last client
/// leaves: a check that opened and closed a connection just before the window would cause
/// exactly that failure. Held open, the server always has a client while GLFW connects.
internal sealed class X11Display : IDisposable
{
    private const int Tries = 3;
    private static readonly TimeSpan sRetryDelay = TimeSpan.FromMilliseconds(150);

    private readonly X11Connection mConnection;

    private X11Display(X11Connection connection) => mConnection = connection;

    /// How long the server may take to let the game in and answer its questions: a socket
    /// that accepts and never answers would otherwise hold the start for ever.
    public static TimeSpan AnswerTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// The open connection, checked for what the window needs; when it cannot be had, null and
    /// why not, in one line.
    public static X11Display? Open(out string? problem)
    {
        problem = null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "no X display: DISPLAY is not set (on Wayland the game runs through XWayland)";
            return null;
        }
        string shown = SafeText.OneLine(name, 200);
        // Xlib blocks for as long as the server keeps silent, so it is asked on a thread of its own.
        var attempt = new OpenAttempt();
        var worker = new Thread(attempt.Run) { IsBackground = true, Name = "X display check" };
        string said;
        using (var capture = StandardErrorCapture.Begin())
        {
            worker.Start();
            bool done = worker.Join(AnswerTimeout);
            said = capture.End();
            if (!done)
            {
                problem = string.Create(Invariant.Numbers,
                    $"the X display '{shown}' did not answer within {AnswerTimeout.TotalSeconds:0.#} s");
                return null;
            }
        }
        if (attempt.MissingLibrary)
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return null;
        }
        if (attempt.Connection is not { IsInvalid: false } connection)
        {
            attempt.Connection?.Dispose();
            problem = $"cannot open the X display '{shown}'" + Reason(said);
            return null;
        }
        if (attempt.Missing is { } missing)
        {
            connection.Dispose();
            problem = $"the X display '{shown}' cannot show the game's window: {missing}";
            return null;
        }
        return new X11Display(connection);
    }

    /// Why Xlib gave up, from the lines it printed itself.
    private static string Reason(string said)
    {
        if (said.Contains("Authorization required", StringComparison.OrdinalIgnoreCase)
            || said.Contains("No protocol specified", StringComparison.OrdinalIgnoreCase)
            || said.Contains("Invalid MIT-MAGIC-COOKIE", StringComparison.OrdinalIgnoreCase))
            return ": the server refused the connection (authorization required: no matching cookie in XAUTHORITY or ~/.Xauthority)";
        string first = said.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        return first.Length > 0 ? $": {SafeText.OneLine(first, 300)}" : "";
    }

    /// The connection and its checks, made on the worker; read once it has finished.
    private sealed class OpenAttempt
    {
        public X11Connection? Connection;
        public string? Missing;
        public bool MissingLibrary;

        public void Run()
        {
            try
            {
                // A server resetting because another program just left refuses for a moment.
                for (int attempt = 1; attempt <= Tries; attempt++)
                {
                    var connection = XOpenDisplay(null);
                    if (!connection.IsInvalid)
                    {
                        Connection = connection;
                        Missing = WhatIsMissing(connection.Display);
                        return;
                    }
                    connection.Dispose();
                    if (attempt < Tries) Thread.Sleep(sRetryDelay);
                }
            }
            catch (DllNotFoundException)
            {
                MissingLibrary = true;
            }
        }
    }

    // raylib's window needs OpenGL through GLX and a true-colour visual of 24 bits or more;
    // without them GLFW crashes inside the window's creation.
    private const int TrueColor = 4;
    private const int VisualInfoBytes = 128;

    private static unsafe string? WhatIsMissing(IntPtr display)
    {
        int screen = XDefaultScreen(display);
        byte* info = stackalloc byte[VisualInfoBytes];
        if (XMatchVisualInfo(display, screen, 24, TrueColor, info) == 0 && XMatchVisualInfo(display, screen, 32, TrueColor, info) == 0)
            return string.Create(Invariant.Numbers,
                $"the screen has no true-colour visual of 24 bits or more (its depth is {XDefaultDepth(display, screen)})");
        int opcode, firstEvent, firstError;
        if (XQueryExtension(display, "GLX", &opcode, &firstEvent, &firstError) == 0)
            return "the server has no GLX extension (OpenGL)";
        return null;
    }

    public void Dispose() => mConnection.Dispose();
}
