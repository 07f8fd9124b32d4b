namespace Tiltini.Platform.Sensors;

/// <summary>
/// The readings of a system sensor service (iio-sensor-proxy) as the phone's pose: its screen orientation
/// ("normal", "left-up", "right-up", "bottom-up") gives the roll and its tilt ("vertical", "tilted-up",
/// "tilted-down", "face-up", "face-down") the pitch. The phone turns smoothly toward the pose, as it does for
/// the keys.
/// </summary>
public static class SensorOrientation
{
    /// <summary>How far a "tilted" reading leans the phone back or forward, in degrees.</summary>
    public const float TiltedPitch = 35f;

    /// <summary>The roll for an orientation, or null for one that says nothing ("undefined", unknown words).</summary>
    public static float? Roll(string? orientation) => orientation switch
    {
        "normal" => 0f,
        // The left edge up means the phone lies on its right side: turned clockwise.
        "left-up" => 90f,
        "right-up" => -90f,
        "bottom-up" => 180f,
        _ => null,
    };

    /// <summary>The pitch for a tilt reading, or null for one that says nothing.</summary>
    public static float? Pitch(string? tilt) => tilt switch
    {
        "vertical" => 0f,
        "tilted-up" => -TiltedPitch,
        "tilted-down" => TiltedPitch,
        "face-up" => -90f,
        "face-down" => 90f,
        _ => null,
    };
}
