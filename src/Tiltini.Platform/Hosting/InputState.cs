using System.Numerics;

namespace Tiltini.Platform.Hosting;

/// <summary>
/// What the player does this frame, written by the host before the frame and read by the game.
/// Pointer positions are in canvas reference pixels: 1080 x 1920, origin bottom-left, y up.
/// </summary>
public sealed class InputState
{
    public Vector2 pointerPosition { get; set; }
    public bool pointerHeld { get; private set; }
    public bool pointerDown { get; private set; }
    public bool pointerUp { get; private set; }
    public bool backPressed { get; private set; }
    public string typedText { get; private set; } = "";
    public int backspaces { get; private set; }
    public float scrollDelta { get; set; }

    /// <summary>Accelerometer in units of standard gravity, device frame (upright: (0, -1, 0)).</summary>
    public Vector3 acceleration { get; set; } = new(0, -1, 0);
    public Quaternion gyroAttitude { get; set; } = Quaternion.Identity;
    public Vector3 gyroRotationRate { get; set; }
    public bool gyroEnabled { get; set; }
    public bool gyroPresent { get; set; } = true;
    public float gyroUpdateInterval { get; set; } = 1f / 60f;

    public void PressPointer(Vector2 at) { pointerPosition = at; if (!pointerHeld) pointerDown = true; pointerHeld = true; }
    public void ReleasePointer(Vector2 at) { pointerPosition = at; if (pointerHeld) pointerUp = true; pointerHeld = false; }
    public void PressBack() => backPressed = true;
    /// <summary>Takes this frame's back press: what reads the back key after this does not see it.</summary>
    public void UseBack() => backPressed = false;

    private readonly HashSet<string> _keysDown = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The names of the keyboard shortcuts the game listens for; a scripted key must be one of them.</summary>
    public static readonly IReadOnlyList<string> ShortcutKeys = ["T", "F1", "P", "Up", "Down", "Left", "Right", "Tab", "Submit"];

    public static bool IsShortcutKey(string key)
    {
        foreach (string k in ShortcutKeys)
            if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>A key that went down this frame, by name ("T", "F1", ...): for the few keyboard shortcuts.</summary>
    public void PressKey(string key) => _keysDown.Add(key);
    public bool GetKeyDown(string key) => _keysDown.Contains(key);
    /// <summary>The shortcut keys that went down this frame (a recording keeps them).</summary>
    public IReadOnlyCollection<string> keysDown => _keysDown;
    public void Type(string text) => typedText += text;
    public void Backspace() => backspaces++;

    internal void EndFrame()
    {
        pointerDown = pointerUp = backPressed = false;
        if (_keysDown.Count > 0) _keysDown.Clear();
        typedText = "";
        backspaces = 0;
        scrollDelta = 0f;
    }
}

/// <summary>Static view of input, as game code expects it.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static Vector2 mousePosition => S.pointerPosition;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerUp;
    public static bool backKeyDown => S.backPressed;
    public static Vector3 acceleration => S.acceleration;
    public static bool GetKeyDown(string key) => S.GetKeyDown(key);
}

/// <summary>
/// Static view of the gyroscope, as game code expects it: it reads only while the device has one and it is
/// enabled; otherwise the attitude is the identity and the rate zero, as on a phone without one.
/// </summary>
public static class Gyro
{
    private static InputState S => Runtime.Current.Input;
    public static bool supported => S.gyroPresent;
    public static bool enabled { get => S.gyroEnabled && S.gyroPresent; set => S.gyroEnabled = value && S.gyroPresent; }
    public static float updateInterval { get => S.gyroUpdateInterval; set => S.gyroUpdateInterval = value; }
    public static Quaternion attitude => enabled ? S.gyroAttitude : Quaternion.Identity;
    public static Vector3 rotationRate => enabled ? S.gyroRotationRate : Vector3.Zero;
    /// <summary>The rate without the sensor's drift; the virtual phone has none.</summary>
    public static Vector3 rotationRateUnbiased => rotationRate;
}
