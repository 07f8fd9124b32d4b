using Tiltini.Core;
using Tiltini.Data;
using Tiltini.Platform.Storage;

namespace Tiltini.Bench;

/// <summary>
/// Saving and loading the player record through the game's own data manager, on a real SQLite store
/// in a temporary folder: what a purchase or a pause costs.
/// </summary>
public static class CoreSaveBench
{
    public static int Run(string[] args)
    {
        int iterations = BenchRunner.Option(args, "--iterations", 2000);
        var dir = Path.Combine(Path.GetTempPath(), "tiltini-bench-" + Environment.ProcessId);
        var sink = Log.Sink;
        Log.Sink = null;
        try
        {
            DataUser user;
            DataManager dm;
            using (var store = SqlitePreferenceStore.Open(dir))
            using (var host = new HeadlessHost(store, seed: 1))
            {
                (dm, user) = BuildManagers();
                host.Step();
                int flip = 0;
                var save = BenchRunner.Measure(() =>
                {
                    // A real change each time, as an unlock would make.
                    user.DataSave.bgID = flip++ & 3;
                    dm.SaveData(user.DataSave, user.GetName());
                }, warmup: 200, iterations: iterations);
                if (!dm.HasData(user.GetName())) throw new InvalidOperationException("the record was not saved");
                BenchRunner.Report("save-record", $"{BenchRunner.Time(save.MedianNs)} (median), {BenchRunner.Time(save.P99Ns)} (p99), " +
                    $"{BenchRunner.Bytes(save.BytesPerOp)}/save (encode, write, flush to prefs.db)");

                var load = BenchRunner.Measure(() => dm.LoadData<DataSaveUser>(user.GetName()), warmup: 200, iterations: iterations);
                BenchRunner.Report("load-record", $"{BenchRunner.Time(load.MedianNs)} (median), {BenchRunner.Time(load.P99Ns)} (p99), " +
                    $"{BenchRunner.Bytes(load.BytesPerOp)}/load (decode from the open store)");
            }

            // A cold load as at start-up: open prefs.db and decode the record.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var cold = BenchRunner.Measure(() =>
            {
                using var store = SqlitePreferenceStore.Open(dir);
                _ = SaveCodec.Decode<DataSaveUser>(store.GetString("DataUser", ""));
            }, warmup: 20, iterations: Math.Max(50, iterations / 10));
            BenchRunner.Report("load-record-cold", $"{BenchRunner.Time(cold.MedianNs)} (median), {BenchRunner.Time(cold.P99Ns)} (p99), open the store and decode");
            return 0;
        }
        finally
        {
            Log.Sink = sink;
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The boot object with the data manager and the player record, built as the first scene builds it.</summary>
    private static (DataManager, DataUser) BuildManagers()
    {
        var scenes = Platform.Core.Runtime.Current.Scenes;
        scenes.Register("BenchBoot", _ => Scenes.PersistentManagers.Ensure(new GameSettings()));
        scenes.LoadSceneNow("BenchBoot");
        var dm = DataManager.Instance;
        var user = dm.GetData<DataUser>() ?? throw new InvalidOperationException("no player record on the data manager");
        if (!user.HasRecord) throw new InvalidOperationException("the data manager built no player record");
        return (dm, user);
    }
}
