using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Window.Tests;

/// <summary>
/// The one X display that every window run of a test run opens its window on: the current DISPLAY when one is set,
/// otherwise an Xvfb started at the first window run and stopped when the test run ends
/// (<see cref="WindowTestFramework"/>). Xvfb picks a free display number itself (-displayfd), so test runs side by
/// side on one machine do not race for a number, and it admits only clients with its cookie.
/// </summary>
public static class SharedDisplay
{
    private static readonly object Gate = new();
    private static Server? _server;

    /// <summary>The Xvfb program on the PATH, or null.</summary>
    public static string? Xvfb() => DesktopProcess.FindOnPath("Xvfb");

    /// <summary>The variables that put a program on the shared display: DISPLAY, and XAUTHORITY for our own server.</summary>
    public static IReadOnlyDictionary<string, string> Environment()
    {
        if (DesktopProcess.HasDisplay) return new Dictionary<string, string>();
        lock (Gate)
        {
            _server ??= Server.Start();
            return new Dictionary<string, string> { ["DISPLAY"] = _server.Display, ["XAUTHORITY"] = _server.AuthFile };
        }
    }

    /// <summary>Stops the server, if one was started (a window run after this starts a new one).</summary>
    public static void Stop()
    {
        lock (Gate)
        {
            _server?.Dispose();
            _server = null;
        }
    }

    private sealed class Server : IDisposable
    {
        private readonly Process _process;
        private readonly string _folder;

        private Server(Process process, string folder, string display)
        {
            _process = process;
            _folder = folder;
            Display = display;
        }

        public string Display { get; }
        public string AuthFile => Path.Combine(_folder, "Xauthority");

        public static Server Start()
        {
            string xvfb = Xvfb() ?? throw new InvalidOperationException("There is no display and Xvfb is not installed (apt-get install -y xvfb).");
            string folder = Directory.CreateTempSubdirectory("carpetshop-xvfb-").FullName;
            string auth = Path.Combine(folder, "Xauthority");
            byte[] cookie = RandomNumberGenerator.GetBytes(16);
            File.WriteAllBytes(auth, WildcardCookieEntry(cookie));

            // With a connection of our own held open, -terminate ends the server when this test process goes,
            // however it goes: a killed test host leaves no Xvfb behind.
            bool hold = NativeLibrary.TryLoad("libX11.so.6", out _);
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-auth", auth]) psi.ArgumentList.Add(a);
            if (hold) psi.ArgumentList.Add("-terminate");
            var process = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
            var errors = new StringBuilder();
            process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
            process.BeginErrorReadLine();

            // Xvfb writes its display number once it accepts connections.
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { Length: > 0 } number)
            {
                if (!process.HasExited) process.Kill();
                process.WaitForExit();
                Directory.Delete(folder, recursive: true);
                lock (errors) throw new InvalidOperationException($"Xvfb did not report a display within 30 s: {errors}");
            }
            string display = ":" + number.Trim();
            if (hold)
            {
                // Never closed: the connection lives as long as this process.
                XSetAuthorization("MIT-MAGIC-COOKIE-1", 18, cookie, cookie.Length);
                if (XOpenDisplay(display) == IntPtr.Zero)
                {
                    process.Kill();
                    process.WaitForExit();
                    Directory.Delete(folder, recursive: true);
                    throw new InvalidOperationException($"Xvfb on {display} refused the test process's own connection.");
                }
            }
            var server = new Server(process, folder, display);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
            return server;
        }

        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                if (!_process.HasExited) _process.Kill();
                _process.WaitForExit(10_000);
            }
            catch (InvalidOperationException) { }
            _process.Dispose();
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }

        /// <summary>An Xauthority entry that matches every display of this host (family "wild", no display number).</summary>
        private static byte[] WildcardCookieEntry(byte[] cookie)
        {
            var entry = new List<byte>();
            void Field(byte[] bytes)
            {
                entry.Add((byte)(bytes.Length >> 8));
                entry.Add((byte)bytes.Length);
                entry.AddRange(bytes);
            }
            entry.AddRange([0xFF, 0xFF]);
            Field([]);
            Field([]);
            Field("MIT-MAGIC-COOKIE-1"u8.ToArray());
            Field(cookie);
            return [.. entry];
        }

        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(string name);

        [DllImport("libX11.so.6")]
        private static extern void XSetAuthorization(string name, int nameLength, byte[] data, int dataLength);
    }
}
