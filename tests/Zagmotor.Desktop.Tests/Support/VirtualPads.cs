using System.Runtime.InteropServices;

namespace Zagmotor.Desktop.Tests;

/// <summary>
/// Gamepads for a game on a machine without any: <c>VirtualPad.c</c>, built here with gcc and preloaded into the
/// game, shows the window library a folder of named pipes as /dev/input; each pad is one pipe that this writes
/// evdev records into. Plugging makes the pipe, pulling out deletes it, as the kernel does with a device node.
/// </summary>
internal sealed class VirtualPads : IDisposable
{
    private readonly string _folder;
    private readonly string _library;
    private readonly List<Pad> _plugged = new();

    /// <summary>Null when pads can be made here, else why not (for a skip).</summary>
    public static string? WhyNot => !OperatingSystem.IsLinux() ? "virtual pads need Linux" : !Tools.Has("gcc") ? "gcc is not installed" : null;

    public VirtualPads(TempFolder data)
    {
        _folder = Directory.CreateDirectory(data.File("pads")).FullName;
        _library = data.File("virtualpad.so");
        var source = Path.Combine(AppContext.BaseDirectory, "Support", "VirtualPad.c");
        var build = Processes.Run("gcc", ["-shared", "-fPIC", "-O2", "-Wall", "-Werror", "-o", _library, source, "-ldl"]);
        if (build.ExitCode != 0) throw new InvalidOperationException($"gcc could not build the virtual pad: {build.Error}");
    }

    /// <summary>What the game's environment needs to see the pads.</summary>
    public Dictionary<string, string> Environment => new() { ["LD_PRELOAD"] = _library, ["ZAGMOTOR_PADS"] = _folder };

    /// <summary>Plugs a pad in as eventN.</summary>
    public Pad Plug(int n = 0)
    {
        var pad = new Pad(Path.Combine(_folder, $"event{n}"));
        _plugged.Add(pad);
        return pad;
    }

    public void Dispose()
    {
        foreach (var pad in _plugged) pad.Dispose();
    }

    /// <summary>The buttons as the kernel numbers them (an Xbox 360 pad).</summary>
    public enum Button : ushort { A = 0x130, B = 0x131, X = 0x133, Y = 0x134, LeftShoulder = 0x136, RightShoulder = 0x137, Back = 0x13a, Start = 0x13b }

    /// <summary>The axes: sticks from −32768 to 32767 (y grows downwards), the hat (d-pad) from −1 to 1.</summary>
    public enum Axis : ushort { LeftX = 0x00, LeftY = 0x01, RightX = 0x03, RightY = 0x04, HatX = 0x10, HatY = 0x11 }

    /// <summary>One plugged pad: a named pipe held open for writing.</summary>
    internal sealed class Pad : IDisposable
    {
        private const int O_RDWR = 2, O_NONBLOCK = 0x800;
        private const ushort EV_SYN = 0, EV_KEY = 1, EV_ABS = 3;
        /// <summary>
        /// How long a press is held: the library drains every event at each poll, so a press and its release in one
        /// poll show no press; several frames even on a loaded machine.
        /// </summary>
        public static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(150);

        private readonly string _path;
        private int _fd = -1;

        public Pad(string path)
        {
            _path = path;
            if (mkfifo(path, 0x1B6) != 0) throw new InvalidOperationException($"mkfifo {path}: errno {Marshal.GetLastPInvokeError()}");
            // Read-write, as the preloaded library opens it: opening a pipe so never waits for the other end.
            _fd = open(path, O_RDWR | O_NONBLOCK);
            if (_fd < 0) throw new InvalidOperationException($"open {path}: errno {Marshal.GetLastPInvokeError()}");
        }

        /// <summary>Presses a button, holds it for <see cref="Hold"/> and lets it go, and waits as long again.</summary>
        public void Press(Button button)
        {
            Send(EV_KEY, (ushort)button, 1);
            Thread.Sleep(Hold);
            Send(EV_KEY, (ushort)button, 0);
            Thread.Sleep(Hold);
        }

        /// <summary>Moves an axis and holds it there for <paramref name="hold"/> (or <see cref="Hold"/>), then back to the middle.</summary>
        public void Push(Axis axis, int value, TimeSpan? hold = null)
        {
            Send(EV_ABS, (ushort)axis, value);
            Thread.Sleep(hold ?? Hold);
            Send(EV_ABS, (ushort)axis, 0);
            Thread.Sleep(Hold);
        }

        /// <summary>The d-pad, as the hat's axes: one press in a direction.</summary>
        public void DPad(int x, int y)
        {
            if (x != 0) Push(Axis.HatX, x);
            if (y != 0) Push(Axis.HatY, y);
        }

        /// <summary>An event and the report that ends its frame.</summary>
        private void Send(ushort type, ushort code, int value)
        {
            var bytes = new byte[48];
            Record(bytes.AsSpan(0, 24), type, code, value);
            Record(bytes.AsSpan(24, 24), EV_SYN, 0, 0);
            if (write(_fd, bytes, bytes.Length) != bytes.Length) throw new InvalidOperationException($"writing to {_path}: errno {Marshal.GetLastPInvokeError()}");
        }

        private static void Record(Span<byte> into, ushort type, ushort code, int value)
        {
            var now = DateTimeOffset.UtcNow;
            long micros = now.ToUnixTimeMilliseconds() * 1000;
            BitConverter.TryWriteBytes(into[0..8], micros / 1_000_000);
            BitConverter.TryWriteBytes(into[8..16], micros % 1_000_000);
            BitConverter.TryWriteBytes(into[16..18], type);
            BitConverter.TryWriteBytes(into[18..20], code);
            BitConverter.TryWriteBytes(into[20..24], value);
        }

        /// <summary>Pulls the pad out: its node goes.</summary>
        public void Unplug()
        {
            if (_fd < 0) return;
            File.Delete(_path);
            close(_fd);
            _fd = -1;
        }

        public void Dispose() => Unplug();

        [DllImport("libc", SetLastError = true)]
        private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)]
        private static extern nint write(int fd, byte[] buffer, nint count);
        [DllImport("libc")]
        private static extern int close(int fd);
    }
}

/// <summary>A window test with a virtual gamepad (and xdotool and openbox): skipped when they cannot be had.</summary>
public sealed class PadFactAttribute : FactAttribute
{
    public PadFactAttribute()
    {
        if (!VirtualScreen.CanStart) Skip = "Xvfb is not installed.";
        else if (!Tools.Has("xdotool") || !Tools.Has("openbox")) Skip = "xdotool and openbox are needed.";
        else if (VirtualPads.WhyNot is { } why) Skip = why;
    }
}
