using System.Globalization;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// The keyboard, mouse and gamepad as the phone's motion sensors. The window host calls <see cref="Poll"/>
/// once per frame before <see cref="Runtime.Frame"/>; it steers the runtime's <see cref="VirtualPhone"/>:
/// <list type="bullet">
/// <item>roll: left/right arrows or A/D (easing in to the <see cref="TiltKeys"/> rate, on past the side to
/// upside down; Shift halves it), the left stick, or dragging sideways with the right mouse button;</item>
/// <item>pitch: up/down arrows or W/S (up tips the top away, towards lying flat on its back);</item>
/// <item>shake: Space, a fast sideways wiggle of the mouse, the gamepad's X or Y, or A in the drink with no focus shown;</item>
/// <item>R puts the phone upright again; F1 shows or hides the overlay with these controls and the readings.</item>
/// </list>
/// </summary>
public static class PhoneInput
{
    private const float StickDeadZone = 0.2f;
    private const float WiggleSpeed = 900f;      // window pixels per second that count as a jerk
    private const int WiggleReversals = 4;
    private const float WiggleWindow = 0.6f;     // seconds in which those reversals must come

    private static bool _overlay;
    private static bool _stickWasActive;
    private static int _lastWiggleSign, _reversals;
    private static float _firstReversalAt, _clock;
    private static string _text = "";
    private static int _textKey = int.MinValue;
    private static readonly StringBuilder Sb = new(512);

    public static bool OverlayVisible => _overlay;

    /// <summary>The overlay's lines: the controls and the current readings.</summary>
    public static string OverlayText => _text;

    public static void Poll(Runtime rt, float dt)
    {
        var phone = VirtualPhone.For(rt);
        _clock += dt;
        if (KeyPresses.Pressed(KeyboardKey.F1)) _overlay = !_overlay;

        float roll = phone.targetRoll, pitch = phone.targetPitch;
        bool changed = false;
        // Letters, arrows and Space belong to a text field while one has the focus.
        bool keys = EventSystem.For(rt).currentSelectedGameObject?.GetComponent<InputField>() is not { isFocused: true };

        var tilt = TiltKeys.For(rt);
        int keyRoll = !keys ? 0 : (Down(KeyboardKey.Right, KeyboardKey.D) ? 1 : 0) - (Down(KeyboardKey.Left, KeyboardKey.A) ? 1 : 0);
        int keyPitch = !keys ? 0 : (Down(KeyboardKey.Down, KeyboardKey.S) ? 1 : 0) - (Down(KeyboardKey.Up, KeyboardKey.W) ? 1 : 0);
        bool slow = Down(KeyboardKey.LeftShift, KeyboardKey.RightShift);
        float dRoll = tilt.Roll(keyRoll, slow, dt), dPitch = tilt.Pitch(keyPitch, slow, dt);
        if (dRoll != 0f) { roll += dRoll; changed = true; }
        if (dPitch != 0f) { pitch += dPitch; changed = true; }
        if (keys && KeyPresses.Pressed(KeyboardKey.R)) { roll = 0f; pitch = 0f; changed = true; }

        if (IsMouseButtonDown(MouseButton.Right))
        {
            float dx = GetMouseDelta().X;
            if (dx != 0f) { roll += tilt.Drag(dx); changed = true; }
        }

        bool shake = (keys && KeyPresses.Pressed(KeyboardKey.Space)) || Wiggled(dt);

        if (IsGamepadAvailable(0))
        {
            // The stick holds the phone where it points and lets it come back upright when released.
            float sx = GetGamepadAxisMovement(0, GamepadAxis.LeftX), sy = GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            bool active = MathF.Abs(sx) > StickDeadZone || MathF.Abs(sy) > StickDeadZone;
            if (active) { roll = sx * 180f; pitch = sy * 90f; changed = true; }
            else if (_stickWasActive) { roll = 0f; pitch = 0f; changed = true; }
            _stickWasActive = active;
            // A presses the focused control and B goes back, so each shakes only when it does nothing else.
            shake |= IsGamepadButtonPressed(0, GamepadButton.RightFaceLeft) || IsGamepadButtonPressed(0, GamepadButton.RightFaceUp)
                  || (IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) && ArrowsTilt.SubmitFree(rt));
        }

        if (changed) phone.SetTarget(roll, pitch);
        if (shake) phone.Shake();
        if (_overlay) UpdateText(phone);
    }

    private static bool Down(KeyboardKey a, KeyboardKey b) => IsKeyDown(a) || IsKeyDown(b);

    /// <summary>Several quick changes of direction of the mouse within a short time count as a shake.</summary>
    private static bool Wiggled(float dt)
    {
        if (dt <= 0f) return false;
        float vx = GetMouseDelta().X / dt;
        if (MathF.Abs(vx) < WiggleSpeed) return false;
        int sign = MathF.Sign(vx);
        if (sign == _lastWiggleSign) return false;
        if (_lastWiggleSign != 0)
        {
            if (_reversals == 0 || _clock - _firstReversalAt > WiggleWindow) { _reversals = 0; _firstReversalAt = _clock; }
            _reversals++;
        }
        _lastWiggleSign = sign;
        if (_reversals < WiggleReversals) return false;
        _reversals = 0;
        _lastWiggleSign = 0;
        return true;
    }

    private static void UpdateText(VirtualPhone phone)
    {
        var a = phone.acceleration;
        // Rebuild only when what is shown changes, so a still phone costs nothing per frame.
        int key = HashCode.Combine((int)MathF.Round(phone.roll), (int)MathF.Round(phone.pitch),
            (int)MathF.Round(a.X * 100f), (int)MathF.Round(a.Y * 100f), (int)MathF.Round(a.Z * 100f), phone.isShaking, phone.source);
        if (key == _textKey && _text.Length > 0) return;
        _textKey = key;
        var q = phone.attitude;
        var w = phone.rotationRate;
        var c = CultureInfo.InvariantCulture;
        Sb.Clear();
        Sb.Append("Virtual phone (F1 hides)\n");
        Sb.Append("Tilt from: ").Append(phone.source).Append('\n');
        Sb.Append("Roll: Left/Right, A/D (Shift: slower), stick, right-drag\n");
        Sb.Append("Pitch: Up/Down, W/S\n");
        Sb.Append("Shake: Space, mouse wiggle, pad (X) (Y), (A) with no focus\n");
        Sb.Append("Upright again: R\n");
        Sb.Append("Gamepad: (L) stick tilts, (+) d-pad moves the focus, (A) presses, (B) back\n");
        Sb.Append("Keys: arrows move the focus (Tab in the drink), Enter presses, Esc back\n");
        Sb.Append(c, $"roll {phone.roll:0} deg  pitch {phone.pitch:0} deg{(phone.isShaking ? "  SHAKE" : "")}\n");
        Sb.Append(c, $"accel ({a.X:0.00}, {a.Y:0.00}, {a.Z:0.00}) g\n");
        Sb.Append(c, $"attitude ({q.X:0.00}, {q.Y:0.00}, {q.Z:0.00}, {q.W:0.00})\n");
        Sb.Append(c, $"rate ({w.X:0.00}, {w.Y:0.00}, {w.Z:0.00}) rad/s");
        _text = Sb.ToString();
    }

}
