using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tiltini.Platform.Raylib;

/// <summary>
/// The keys pressed since the last frame, from Raylib's queue of key-down events. Raylib's per-frame
/// key state misses a key pressed and released between two frames; the queue keeps every press.
/// </summary>
internal static class KeyPresses
{
    private static readonly HashSet<KeyboardKey> Frame = new();

    /// <summary>Drains the queue; the window host calls it once per frame before anyone asks.</summary>
    public static void Take()
    {
        Frame.Clear();
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed()) Frame.Add((KeyboardKey)key);
    }

    public static bool Pressed(KeyboardKey key) => Frame.Contains(key) || RL.IsKeyPressed(key);
}
