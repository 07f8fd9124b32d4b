/*
 * Start runs a coroutine that begins the dependency checks, and OnChecked takes each result on the
 * main thread. The two share isInitialized: OnChecked sets it on success and the loop reads it
 * after each wait. A failed check only updates dependencyStatus and logs, so the loop asks again,
 * while a missing bootstrap ends the loop at once.
 */
using System.Collections;
using Tiltini.Core;
using Tiltini.Platform.Services;

namespace Tiltini.Services;

/// <summary>
/// Brings the cloud services up: it asks the bootstrap once per <see cref="callRate"/> seconds,
/// at most <see cref="maxTime"/> times, until one check says the services are available, and then
/// starts the remote configuration.
/// </summary>
public sealed class ServicesManager : Component
{
    private static readonly KeptInstance<ServicesManager> Kept = new();
    public static ServicesManager? instance { get => Kept.Value; set => Kept.Value = value; }

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool isInitialized;
    public float callRate = 1f;
    public float maxTime = 60f;
    /// <summary>
    /// Counts checks started, not seconds: with maxTime at 60 the sixtieth check raises it to 60
    /// and no other follows.
    /// </summary>
    public float time;

    protected override void Awake() => Kept.Claim(this);

    protected override void Start() => StartCoroutine(CheckServices());

    private IEnumerator CheckServices()
    {
        while (!isInitialized && time < maxTime)
        {
            time += 1;
            var bootstrap = Runtime.Current.GetService<IServicesBootstrap>();
            if (bootstrap is null)
            {
                Log.Error("No services bootstrap: the cloud services stay off.");
                yield break;
            }
            Task<DependencyStatus> check;
            // An exception thrown before any task exists becomes a failed task, so both kinds of
            // failure reach OnChecked.
            try { check = bootstrap.CheckAndFixDependenciesAsync(); }
            catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }
            check.ContinueWithOnMainThread(OnChecked);
            yield return new WaitForSeconds(callRate);
        }
    }

    private void OnChecked(Task<DependencyStatus> check)
    {
        // The check can finish after this component is destroyed.
        if (!this.IsAlive()) return;
        // Result throws on a failed or cancelled task, so it is read only after success.
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (dependencyStatus != DependencyStatus.Available)
        {
            Log.Error($"Could not resolve all service dependencies: {dependencyStatus}");
            return;
        }
        Log.Error("Services are ready.");
        isInitialized = true;
        var holder = RemoteConfigControl.Live;
        if (holder is null) Log.Error("No remote-configuration holder to initialise.");
        else holder.InitializeService();
    }
}
