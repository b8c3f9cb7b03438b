using System.Numerics;
using SDL;
using SpiritLevel.Platform.Services;
using static SDL.SDL3;

namespace SpiritLevel.Desktop.Sensors;

/// <summary>
/// The accelerometer of a game controller, through SDL's gamepad API (only the gamepad and sensor
/// subsystems; the window stays raylib's).
/// <para>SDL's gamepad axes, for a controller held in front of you: +X right, +Y up (out of its face),
/// +Z towards the player, in m/s², reporting the reaction to gravity (+9.8 on Y lying flat).
/// We read the controller as a device lying the way the controller lies, its face as the screen and its
/// far side (the shoulder buttons) as the top of the screen: screen x = X, screen y = −Z, screen z = Y,
/// then negated to point along gravity and divided by standard gravity. So a controller flat on a table
/// reads (0, 0, −1) like a device on its back, and one stood on its grips reads (0, −1, 0).</para>
/// </summary>
internal sealed unsafe class GamepadAccelerometer : WorkerAccelerometer
{
    public const float StandardGravity = 9.80665f;
    private const SDL_InitFlags Subsystems = SDL_InitFlags.SDL_INIT_GAMEPAD | SDL_InitFlags.SDL_INIT_SENSOR;

    /// <summary>Controllers send 200 to 1000 samples a second; the worker reads SDL's state this often and the frame takes their mean.</summary>
    public static readonly TimeSpan DefaultPollInterval = TimeSpan.FromMilliseconds(2);

    private GamepadAccelerometer(PadReader reader, string name, ILog log)
        : base(name, builtIntoScreen: false, reader, log)
    {
        PollInterval = DefaultPollInterval;
        Start();
    }

    /// <summary>The open controller, read on the worker's thread (SDL's gamepad calls may come from any thread).</summary>
    private sealed class PadReader(SDL_Gamepad* opened) : ISampleReader
    {
        private SDL_Gamepad* gamepad = opened;
        private volatile bool disposed;

        public ReadOutcome Read(out Vector3 sample)
        {
            sample = default;
            if (disposed) return ReadOutcome.Failed;
            SDL_UpdateGamepads();
            if (gamepad != null && !SDL_GamepadConnected(gamepad))
            {
                SDL_CloseGamepad(gamepad);
                gamepad = null;
            }
            // gone: look for it again (the worker comes back a second after a failure)
            if (gamepad == null) gamepad = OpenFirstWithAccelerometer();
            if (gamepad == null) return ReadOutcome.Failed;
            float* data = stackalloc float[3];
            if (!SDL_GetGamepadSensorData(gamepad, SDL_SensorType.SDL_SENSOR_ACCEL, data, 3)) return ReadOutcome.Failed;
            sample = FromSdl(data[0], data[1], data[2]);
            return ReadOutcome.Sample;
        }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            if (gamepad != null) SDL_CloseGamepad(gamepad);
            gamepad = null;
            SDL_QuitSubSystem(Subsystems);
        }
    }

    /// <summary>Opens the first connected controller that has an accelerometer; throws when there is none.</summary>
    public static GamepadAccelerometer Open(ILog log)
    {
        if (!SDL_InitSubSystem(Subsystems))
            throw new SensorException($"SDL could not start its gamepad and sensor subsystems: {SDL_GetError()}");
        // The sensor events would pile up in SDL's queue: nobody polls it, we read the state.
        SDL_SetEventEnabled(SDL_EventType.SDL_EVENT_GAMEPAD_SENSOR_UPDATE, false);
        SDL_SetEventEnabled(SDL_EventType.SDL_EVENT_SENSOR_UPDATE, false);
        SDL_UpdateGamepads();
        var pad = OpenFirstWithAccelerometer();
        if (pad == null)
        {
            SDL_QuitSubSystem(Subsystems);
            var locked = GamepadAccess.Unopenable();
            if (locked.Count > 0) throw new SensorException(GamepadAccess.Explain(locked)) { ForWantOfAccess = true };
            throw new SensorException("no connected game controller with an accelerometer");
        }
        string? name = SDL_GetGamepadName(pad);
        var source = new GamepadAccelerometer(new PadReader(pad), "gamepad:" + (string.IsNullOrEmpty(name) ? "unnamed" : name), log);
        log.Info($"{source.Name}: using its accelerometer");
        return source;
    }

    /// <summary>The names of the connected controllers that have an accelerometer; none when SDL cannot start.</summary>
    public static IReadOnlyList<string> ConnectedWithAccelerometer(ILog log)
    {
        var names = new List<string>();
        try
        {
            if (!SDL_InitSubSystem(Subsystems)) return names;
            SDL_UpdateGamepads();
            int count;
            SDL_JoystickID* ids = SDL_GetGamepads(&count);
            if (ids != null)
            {
                for (int i = 0; i < count; i++)
                {
                    var pad = SDL_OpenGamepad(ids[i]);
                    if (pad == null) continue;
                    if (SDL_GamepadHasSensor(pad, SDL_SensorType.SDL_SENSOR_ACCEL)) names.Add(SDL_GetGamepadName(pad) is { Length: > 0 } n ? n : "unnamed");
                    SDL_CloseGamepad(pad);
                }
                SDL_free(ids);
            }
            SDL_QuitSubSystem(Subsystems);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"SDL is not available for game controllers: {e.Message}");
        }
        return names;
    }

    /// <summary>Like <see cref="Open"/>, but null when there is no such controller or SDL cannot start.</summary>
    public static GamepadAccelerometer? TryOpen(ILog log, out bool lockedOut)
    {
        lockedOut = false;
        try
        {
            return Open(log);
        }
        catch (SensorException e)
        {
            // a controller there but closed to the user is said, not swallowed
            lockedOut = e.ForWantOfAccess;
            if (lockedOut) log.Warning($"sensor: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"SDL is not available for game controllers: {e.Message}");
            return null;
        }
    }

    /// <summary>SDL gamepad accelerometer reading (m/s², reaction) to our sample (g, along gravity, screen axes).</summary>
    public static Vector3 FromSdl(float x, float y, float z) =>
        new Vector3(-x, z, -y) / StandardGravity;

    private static SDL_Gamepad* OpenFirstWithAccelerometer()
    {
        int count;
        SDL_JoystickID* ids = SDL_GetGamepads(&count);
        if (ids == null) return null;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var pad = SDL_OpenGamepad(ids[i]);
                if (pad == null) continue;
                if (SDL_GamepadHasSensor(pad, SDL_SensorType.SDL_SENSOR_ACCEL)
                    && SDL_SetGamepadSensorEnabled(pad, SDL_SensorType.SDL_SENSOR_ACCEL, true))
                    return pad;
                SDL_CloseGamepad(pad);
            }
            return null;
        }
        finally
        {
            SDL_free(ids);
        }
    }
}
