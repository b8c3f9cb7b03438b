/*
 * Lets one test sequence drive four kinds of fake sensor source through a pose, a failure mode and
 * a client link. Start picks the implementation from a protocol name. The two phone variants
 * forward everything to fake servers reached over loopback, while the board variant runs its own
 * thread that writes text lines or binary frames to a pseudo-terminal. A test sets Reading and
 * Mode at any time while the link is in use, and disposes the device at the end.
 */
using System.Numerics;
using System.Text;
using SpiritLevel.Desktop.Sensors.Remote;

namespace SpiritLevel.Tests.Sensors.Remote;

/// <summary>One of the fakes behind one interface, so a test can run the same sequence against each protocol.</summary>
internal abstract class FakeDevice : IDisposable
{
    public const string Phyphox = "phyphox";
    public const string SensorServer = "sensorserver";
    public const string SerialText = "serial text lines";
    public const string SerialWitMotion = "serial WitMotion frames";

    public abstract Vector3 Reading { get; set; }
    public abstract FakeMode Mode { get; set; }
    public abstract IRemoteLink Link(RemoteTiming timing);
    public abstract void Dispose();

    /// <summary>
    /// The folder matters only to the board variants, which put their terminal's path in it. An
    /// unknown name throws.
    /// </summary>
    public static FakeDevice Start(string protocol, TempFolder folder) => protocol switch
    {
        Phyphox => new PhyphoxDevice(),
        SensorServer => new SensorServerDevice(),
        SerialText => new BoardDevice(folder, frames: false),
        SerialWitMotion => new BoardDevice(folder, frames: true),
        _ => throw new ArgumentException(protocol),
    };

    private sealed class PhyphoxDevice : FakeDevice
    {
        /// <summary>
        /// Starts without measuring, so no readings build up until a client sends
        /// /control?cmd=start.
        /// </summary>
        private readonly FakePhyphox phone = new(measuring: false);
        public override Vector3 Reading { get => phone.Reading; set => phone.Reading = value; }
        public override FakeMode Mode { get => phone.Mode; set => phone.Mode = value; }
        public override IRemoteLink Link(RemoteTiming timing) => new PhyphoxLink(new NetworkAddress("127.0.0.1", phone.Port), timing);
        public override void Dispose() => phone.Dispose();
    }

    private sealed class SensorServerDevice : FakeDevice
    {
        private readonly FakeSensorServer phone = new();
        public override Vector3 Reading { get => phone.Reading; set => phone.Reading = value; }
        public override FakeMode Mode { get => phone.Mode; set => phone.Mode = value; }
        public override IRemoteLink Link(RemoteTiming timing) => new SensorServerLink(new NetworkAddress("127.0.0.1", phone.Port), timing);
        public override void Dispose() => phone.Dispose();
    }

    /// <summary>A board printing 100 readings a second into a pseudo-terminal; unplugged while dropped.</summary>
    private sealed class BoardDevice : FakeDevice
    {
        private readonly PseudoTerminal terminal;
        private readonly bool frames;
        private readonly Thread writer;
        private volatile bool stopped;
        /// <summary>
        /// Guards reading and mode, and keeps a write to the terminal from overlapping a plug or
        /// unplug. The stop flag is read outside it and is therefore volatile.
        /// </summary>
        private readonly object gate = new();
        private Vector3 reading = Poses.Upright;
        private FakeMode mode;

        public BoardDevice(TempFolder folder, bool frames)
        {
            this.frames = frames;
            // The terminal must exist before the thread starts, since the first pass already
            // writes to it.
            terminal = new PseudoTerminal(folder.File("ttyUSB-fake"));
            writer = new Thread(Write) { IsBackground = true, Name = "fake board" };
            writer.Start();
        }

        public override Vector3 Reading { get { lock (gate) return reading; } set { lock (gate) reading = value; } }

        public override FakeMode Mode
        {
            get { lock (gate) return mode; }
            set
            {
                lock (gate)
                {
                    // Only entering or leaving Drop touches the terminal: Normal to Garbage just
                    // changes the mode, Drop to Normal plugs it in again first.
                    if (value == FakeMode.Drop) terminal.Unplug();
                    else if (mode == FakeMode.Drop) terminal.Plug();
                    mode = value;
                }
            }
        }

        public override IRemoteLink Link(RemoteTiming timing) => new SerialBoardLink(terminal.Path, 115200);

        private void Write()
        {
            int n = 0;
            while (!stopped)
            {
                byte[] bytes;
                lock (gate)
                {
                    var r = reading;
                    // Upright as text is "0.0000,1.0000,0.0000" plus the line end, 22 bytes; the
                    // invariant culture keeps the decimal point from becoming a comma. Garbage
                    // cycles through three kinds of bad data whichever format the board uses, and
                    // n advances only there. Oversized is one line of 506 bytes. Stall, Drop and
                    // Redirect give an empty array, so nothing is written.
                    bytes = mode switch
                    {
                        FakeMode.Normal => frames ? WitMotion.Frame(r.X, r.Y, r.Z)
                            : Encoding.ASCII.GetBytes(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{r.X:0.0000},{r.Y:0.0000},{r.Z:0.0000}\r\n")),
                        FakeMode.Garbage => (n++ % 3) switch
                        {
                            0 => Broken(WitMotion.Frame(r.X, r.Y, r.Z)),
                            1 => WitMotion.Frame(r.X, r.Y, r.Z)[..5], // cut short
                            _ => Encoding.ASCII.GetBytes("x=0.1 y=-0.9 z=0.0\r\n0,nan,1\r\n"),
                        },
                        FakeMode.Oversized => Encoding.ASCII.GetBytes(new string('7', 500) + ",0,0\r\n"),
                        _ => [],
                    };
                    if (bytes.Length > 0) terminal.Write(bytes);
                }
                // Sleeping outside the lock lets the setters in between writes; 10 ms a pass caps
                // the rate at about 100 readings a second.
                Thread.Sleep(10);
            }
        }

        /// <summary>
        /// XOR with a nonzero value always changes the byte, so the frame can never come out
        /// intact. It alters the array passed in, which must hold at least 11 bytes.
        /// </summary>
        private static byte[] Broken(byte[] frame)
        {
            frame[10] ^= 0x5A;
            return frame;
        }

        public override void Dispose()
        {
            // The order matters: the writer sees the flag after its current pass, Join waits for
            // that, and only then is the terminal released, so no write reaches a disposed one.
            stopped = true;
            writer.Join();
            terminal.Dispose();
        }
    }
}
