using System.Diagnostics;

namespace Sortie.Desktop.Tests.Support;

/// <summary>
/// A PulseAudio server of the test's own, with one null sink: whatever the game plays goes there, and
/// <see cref="Record"/> hears it through the sink's monitor. The server runs in its own folder (socket, runtime
/// and config), so it never meets a player's or another test run's server, and it ends with the test.
/// The game reaches it through <see cref="ClientEnvironment"/>.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const string Sink = "sortie_test";
    public const int Rate = 48000;

    private static readonly TimeSpan _startTimeout = TimeSpan.FromSeconds(20);
    private readonly string _folder;
    private readonly Process _daemon;
    private readonly System.Text.StringBuilder _daemonLog = new();

    private SoundServer(string folder, Process daemon)
    {
        _folder = folder;
        _daemon = daemon;
    }

    private string Socket => Path.Combine(_folder, "native");

    public string Address => "unix:" + Socket;

    /// <summary>What a client needs to play to this server's sink, and only there.</summary>
    public IReadOnlyDictionary<string, string> ClientEnvironment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = Address,
        ["PULSE_SINK"] = Sink,
        ["XDG_RUNTIME_DIR"] = Path.Combine(_folder, "run"),
    };

    public static SoundServer Start()
    {
        Require("pulseaudio");
        Require("parec");
        Require("pactl");
        // A unix socket path has to stay short, so the folder sits in /tmp under a short name.
        var folder = Path.Combine(Path.GetTempPath(), "sortie-pa-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path.Combine(folder, "run"));
        Directory.CreateDirectory(Path.Combine(folder, "config"));
        var start = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No default script (-n): only the two modules below, so nothing looks for sound cards, D-Bus or X11.
        // As root (CI) PulseAudio warns that it is meant for a user session and runs all the same.
        foreach (var a in (string[])["-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
                     "--realtime=no", "--high-priority=no", "--log-target=stderr",
                     "-L", $"module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1",
                     "-L", $"module-null-sink sink_name={Sink} rate={Rate} channels=2"])
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["HOME"] = folder;
        start.Environment["XDG_RUNTIME_DIR"] = Path.Combine(folder, "run");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        start.Environment.Remove("PULSE_SERVER");
        var daemon = Process.Start(start)!;
        var server = new SoundServer(folder, daemon);
        daemon.OutputDataReceived += (_, _) => { };
        daemon.ErrorDataReceived += (_, e) =>
        {
            lock (server._daemonLog)
            {
                server._daemonLog.AppendLine(e.Data);
            }
        };
        daemon.BeginOutputReadLine();
        daemon.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < _startTimeout && !daemon.HasExited)
        {
            if (File.Exists(server.Socket) && server.Pactl("list", "short", "sinks").Contains(Sink, StringComparison.Ordinal))
            {
                return server;
            }
            Thread.Sleep(100);
        }
        var log = server.DaemonLog;
        server.Dispose();
        throw new Xunit.Sdk.XunitException($"the sound server did not start\n{log}");
    }

    public string DaemonLog
    {
        get
        {
            lock (_daemonLog)
            {
                return _daemonLog.ToString();
            }
        }
    }

    /// <summary>Starts hearing the sink: from now on every frame the sink plays is kept.</summary>
    public Recording Record() => new(this);

    /// <summary>Runs pactl against this server; its output, or "" when it failed.</summary>
    public string Pactl(params string[] args)
    {
        var start = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-s");
        start.ArgumentList.Add(Address);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        return p.WaitForExit(10_000) && p.ExitCode == 0 ? output : "";
    }

    public void Dispose()
    {
        try
        {
            if (!_daemon.HasExited)
            {
                _daemon.Kill();
                _daemon.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _daemon.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void Require(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program)))
            {
                return;
            }
        }
        throw new Xunit.Sdk.XunitException(
            $"{program} is not installed: the sound tests play the game into a PulseAudio null sink (apt-get install pulseaudio pulseaudio-utils; .ci/run installs them)");
    }

    /// <summary>
    /// What the sink plays, as it plays it: 16-bit stereo at <see cref="Rate"/>, kept in memory. The monitor
    /// runs on the sink's clock, silence included, so a frame count is also a time since the recording began.
    /// </summary>
    public sealed class Recording : IDisposable
    {
        private readonly Process _parec;
        private readonly Thread _reader;
        private readonly List<short> _samples = [];

        internal Recording(SoundServer server)
        {
            var start = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in (string[])["-s", server.Address, "-d", Sink + ".monitor", "--raw", "--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=20"])
            {
                start.ArgumentList.Add(a);
            }
            _parec = Process.Start(start)!;
            _parec.ErrorDataReceived += (_, _) => { };
            _parec.BeginErrorReadLine();
            _reader = new Thread(Read) { IsBackground = true, Name = "parec reader" };
            _reader.Start();
        }

        /// <summary>Stereo frames heard so far.</summary>
        public int Frames
        {
            get
            {
                lock (_samples)
                {
                    return _samples.Count / 2;
                }
            }
        }

        /// <summary>Waits until the recording holds <paramref name="frames"/> frames; false when the sink stopped delivering.</summary>
        public bool WaitFor(int frames, TimeSpan? timeout = null)
        {
            var clock = Stopwatch.StartNew();
            var limit = timeout ?? TimeSpan.FromSeconds(30);
            while (Frames < frames)
            {
                if (clock.Elapsed > limit || _parec.HasExited)
                {
                    return Frames >= frames;
                }
                Thread.Sleep(20);
            }
            return true;
        }

        /// <summary>The root mean square of each channel over frames [from, to), as a share of full scale.</summary>
        public (double Left, double Right) Rms(int from, int to)
        {
            lock (_samples)
            {
                to = Math.Min(to, _samples.Count / 2);
                from = Math.Clamp(from, 0, to);
                double left = 0, right = 0;
                for (var i = from; i < to; i++)
                {
                    double l = _samples[2 * i] / 32768.0, r = _samples[2 * i + 1] / 32768.0;
                    left += l * l;
                    right += r * r;
                }
                var n = Math.Max(1, to - from);
                return (Math.Sqrt(left / n), Math.Sqrt(right / n));
            }
        }

        /// <summary>Both channels together.</summary>
        public double Level(int from, int to)
        {
            var (l, r) = Rms(from, to);
            return Math.Sqrt((l * l + r * r) / 2);
        }

        /// <summary>The loudest stretch of <paramref name="window"/> frames in [from, to), by its start, in steps of a tenth of it.</summary>
        public (int Start, double Level) Loudest(int from, int to, int window)
        {
            var best = (Start: from, Level: 0.0);
            for (var s = from; s + window <= to; s += Math.Max(1, window / 10))
            {
                var level = Level(s, s + window);
                if (level > best.Level)
                {
                    best = (s, level);
                }
            }
            return best;
        }

        /// <summary>The first frame at or after <paramref name="from"/> louder than <paramref name="threshold"/> on either channel, or null.</summary>
        public int? Onset(int from, double threshold)
        {
            var limit = threshold * 32768;
            lock (_samples)
            {
                for (var i = Math.Max(0, from) * 2; i < _samples.Count; i++)
                {
                    if (Math.Abs((int)_samples[i]) > limit)
                    {
                        return i / 2;
                    }
                }
            }
            return null;
        }

        /// <summary>Waits for the first sound after <paramref name="from"/> (see <see cref="Onset"/>); null when none came in time.</summary>
        public int? WaitForOnset(int from, double threshold, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout && !_parec.HasExited)
            {
                if (Onset(from, threshold) is { } at)
                {
                    return at;
                }
                Thread.Sleep(20);
            }
            return Onset(from, threshold);
        }

        /// <summary>
        /// Waits for a stretch of <paramref name="window"/> frames after <paramref name="from"/> quieter than
        /// <paramref name="threshold"/> (root mean square); its first frame, or null when none came in time.
        /// </summary>
        public int? WaitForQuiet(int from, int window, double threshold, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            var start = from;
            while (clock.Elapsed < timeout && !_parec.HasExited)
            {
                var end = Frames;
                for (; start + window <= end; start += window / 10)
                {
                    if (Level(start, start + window) < threshold)
                    {
                        return start;
                    }
                }
                Thread.Sleep(20);
            }
            return null;
        }

        /// <summary>Keeps the recording as a WAV file (for listening to a failed run).</summary>
        public void Save(string path)
        {
            short[] copy;
            lock (_samples)
            {
                copy = [.. _samples];
            }
            using var w = new BinaryWriter(File.Create(path));
            w.Write("RIFF"u8);
            w.Write(36 + copy.Length * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)2);
            w.Write(Rate);
            w.Write(Rate * 4);
            w.Write((short)4);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(copy.Length * 2);
            foreach (var s in copy)
            {
                w.Write(s);
            }
        }

        private void Read()
        {
            var stream = _parec.StandardOutput.BaseStream;
            var buffer = new byte[4096];
            var carry = -1;
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                lock (_samples)
                {
                    var i = 0;
                    if (carry >= 0)
                    {
                        _samples.Add((short)(carry | (buffer[0] << 8)));
                        carry = -1;
                        i = 1;
                    }
                    for (; i + 1 < n; i += 2)
                    {
                        _samples.Add((short)(buffer[i] | (buffer[i + 1] << 8)));
                    }
                    if (i < n)
                    {
                        carry = buffer[i];
                    }
                }
            }
        }

        public void Dispose()
        {
            try
            {
                if (!_parec.HasExited)
                {
                    _parec.Kill();
                    _parec.WaitForExit(10_000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            _reader.Join(5_000);
            _parec.Dispose();
        }
    }
}
