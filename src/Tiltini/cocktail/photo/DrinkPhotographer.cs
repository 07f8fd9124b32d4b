using Tiltini.Core.Audio;

namespace Tiltini.Cocktail.Photo;

/// <summary>
/// Photo mode: the shutter button and the P key keep the dressed drink as a picture, without the controls
/// and the banner, at the game's full size in the photo folder, named after the drink and the time. The
/// screen flashes and the shutter sounds at once; drawing and writing the file happen on a worker, so no
/// frame waits for them, and a toast says where the photo went (or, in one line, why it could not go).
/// </summary>
public sealed class DrinkPhotographer : Component
{
    public const float FlashSeconds = 0.35f, FlashPeak = 0.85f;

    /// <summary>A white picture over the whole screen, left out of photos.</summary>
    public Image? flash;
    public AudioClip? shutterClip;
    /// <summary>Where photos go; null for Tiltini in the user's pictures folder.</summary>
    public string? folder;

    private float _flashLeft;
    private Task<string>? _saving;

    /// <summary>The save under way or last finished (tests wait on it); its result is the photo's path.</summary>
    public Task<string>? LastSave { get; private set; }

    protected override void Update()
    {
        if (Input.GetKeyDown("P")) OnClick_Photo();
        if (_flashLeft > 0f && flash is not null)
        {
            _flashLeft = MathF.Max(0f, _flashLeft - Time.unscaledDeltaTime);
            flash.color = flash.color with { a = FlashPeak * _flashLeft / FlashSeconds };
            if (_flashLeft == 0f) flash.gameObject.SetActive(false);
        }
    }

    /// <summary>Takes a photo, unless the last one is still being written (a second file of the same moment adds nothing).</summary>
    public void OnClick_Photo()
    {
        if (_saving is { IsCompleted: false }) return;
        var rt = Runtime.Current;
        var shot = PhotoShot.Take(rt);
        string name = PhotoAlbum.FileName(GameManager.Instance.GetCurrentJuice()?.name ?? "Tiltini", rt.Platform.Now());
        string where = folder ?? PhotoAlbum.DefaultFolder();
        if (flash is not null)
        {
            flash.gameObject.SetActive(true);
            flash.color = flash.color with { a = FlashPeak };
            _flashLeft = FlashSeconds;
        }
        if (shutterClip is not null && AudioManager.HasInstance) AudioManager.Instance.PlayOnceShot(shutterClip);
        var task = Task.Run(() => PhotoAlbum.Save(shot, where, name));
        _saving = LastSave = task;
        task.ContinueWith(t => rt.Dispatcher.Enqueue(() => Saved(rt, t)), TaskScheduler.Default);
    }

    private static void Saved(Runtime rt, Task<string> t)
    {
        if (t.IsCompletedSuccessfully)
        {
            Log.Info($"Photo saved: {t.Result}");
            Toasts.For(rt).Show("Photo saved to " + Friendly(t.Result));
            return;
        }
        var e = t.Exception?.GetBaseException();
        string line = e is PhotoException pe ? pe.Message : "The photo could not be saved: " + e?.Message;
        Log.Error(line);
        Toasts.For(rt).Show(line);
    }

    /// <summary>The path as a player reads it: the home folder as ~.</summary>
    private static string Friendly(string path)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return !string.IsNullOrEmpty(home) && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal) ? "~" + path[home.TrimEnd('/').Length..] : path;
    }
}
