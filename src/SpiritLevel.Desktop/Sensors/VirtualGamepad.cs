using System.Text;
using SDL;
using static SDL.SDL3;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// A software game controller with an accelerometer, attached to SDL so the gamepad source can be
/// exercised without hardware. Starts the gamepad and sensor subsystems for its lifetime.
/// </summary>
internal sealed unsafe class VirtualGamepad : IDisposable
{
    private const SDL_InitFlags Subsystems = SDL_InitFlags.SDL_INIT_GAMEPAD | SDL_InitFlags.SDL_INIT_SENSOR;
    // any vendor number will do: with none, SDL took two controllers whose names began alike for one kind of
    // controller, and called the second by the first one's name while its subsystems stayed up
    private const ushort TestVendorId = 0x1209;
    private SDL_JoystickID id;
    private bool subsystemsStarted;
    // the joystick this controller opened for itself to send readings, when nobody else had it open
    private SDL_Joystick* opened;

    private VirtualGamepad() { }

    /// <summary>Null with <paramref name="reason"/> when SDL cannot start or attach the controller here.</summary>
    public static VirtualGamepad? TryAttach(string name, out string reason)
    {
        var pad = new VirtualGamepad();
        if (!SDL_InitSubSystem(Subsystems))
        {
            reason = $"SDL could not start its gamepad and sensor subsystems: {SDL_GetError()}";
            return null;
        }
        pad.subsystemsStarted = true;
        var sensor = new SDL_VirtualJoystickSensorDesc { type = SDL_SensorType.SDL_SENSOR_ACCEL, rate = 100 };
        byte[] utf8 = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* namePtr = utf8)
        {
            var desc = new SDL_VirtualJoystickDesc
            {
                version = (uint)sizeof(SDL_VirtualJoystickDesc),
                type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD,
                vendor_id = TestVendorId,
                product_id = ProductIdOf(name),
                naxes = 6,
                nbuttons = 15,
                nsensors = 1,
                sensors = &sensor,
                name = namePtr,
            };
            pad.id = SDL_AttachVirtualJoystick(&desc);
        }
        if (pad.id == 0)
        {
            reason = $"SDL could not attach a virtual controller: {SDL_GetError()}";
            pad.Dispose();
            return null;
        }
        reason = "";
        return pad;
    }

    /// <summary>
    /// A product number of the name's own: SDL knows a controller's kind by its vendor and product numbers, and
    /// names every controller of a kind as it named the first while its subsystems stay up.
    /// </summary>
    private static ushort ProductIdOf(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name) hash = (hash ^ c) * 16777619;
        return (ushort)(hash ^ (hash >> 16));
    }

    /// <summary>Queues an accelerometer reading in SDL's units (m/s², reaction to gravity); SDL delivers it on its next update.</summary>
    public bool SendAccelerometer(float x, float y, float z)
    {
        SDL_Joystick* joystick = SDL_GetJoystickFromID(id);
        if (joystick == null) joystick = opened = SDL_OpenJoystick(id);
        if (joystick == null) return false;
        float* data = stackalloc float[3] { x, y, z };
        return SDL_SendJoystickVirtualSensorData(joystick, SDL_SensorType.SDL_SENSOR_ACCEL, 0, data, 3);
    }

    /// <summary>
    /// Unplugs the controller and waits (a few seconds at most) until SDL lists it no more: while another thread has it
    /// open, SDL may keep it listed for a moment, and whoever looks next would find it still plugged in.
    /// </summary>
    public void Detach()
    {
        if (id == 0) return;
        if (opened != null) SDL_CloseJoystick(opened);
        opened = null;
        SDL_DetachVirtualJoystick(id);
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (StillListed(id) && guard.Elapsed < TimeSpan.FromSeconds(5))
        {
            SDL_UpdateJoysticks();
            Thread.Sleep(1);
        }
        id = 0;
    }

    private static bool StillListed(SDL_JoystickID id)
    {
        int count;
        SDL_JoystickID* ids = SDL_GetJoysticks(&count);
        if (ids == null) return false;
        try
        {
            for (int i = 0; i < count; i++)
                if (ids[i] == id) return true;
            return false;
        }
        finally
        {
            SDL_free(ids);
        }
    }

    public static string LastError => SDL_GetError() ?? "";

    /// <summary>
    /// Keeps the gamepad and sensor subsystems up until disposed, so that controllers attached one after another
    /// meet the same running subsystems rather than ones shut down and started again in between; null when SDL
    /// cannot start them.
    /// </summary>
    public static IDisposable? KeepSubsystemsUp() => SDL_InitSubSystem(Subsystems) ? new SubsystemsKeptUp() : null;

    private sealed class SubsystemsKeptUp : IDisposable
    {
        private bool released;

        public void Dispose()
        {
            if (released) return;
            released = true;
            SDL_QuitSubSystem(Subsystems);
        }
    }

    public void Dispose()
    {
        Detach();
        if (subsystemsStarted) SDL_QuitSubSystem(Subsystems);
        subsystemsStarted = false;
    }
}
