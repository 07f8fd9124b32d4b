using Tiltini.Core;
using Tiltini.Data;
using Tiltini.Platform.Storage;
using Tiltini.Scenes;

// Usage: Tiltini.SaveStress DATA_DIR
// Saves the player record again and again, each time with one more background owned, and prints
// the number of the save after it has been flushed.
var dir = args[0];
Log.Sink = null;
using var prefs = SqlitePreferenceStore.Open(dir);
using var host = new HeadlessHost(prefs, seed: 1);
var settings = new GameSettings();
Tiltini.GameLauncher.Configure(host.Runtime, settings, dir);
GameScenes.Start(host.Runtime, settings, GameScenes.Loading);
host.Step();
var user = DataManager.Instance.GetData<DataUser>()!;
int n = user.DataSave.listBgUnlock.Count > 0 ? user.DataSave.listBgUnlock[^1] : 0;
var stdout = Console.Out;
while (true)
{
    n++;
    user.UnlockBg(n);
    stdout.WriteLine(n);
    stdout.Flush();
}
