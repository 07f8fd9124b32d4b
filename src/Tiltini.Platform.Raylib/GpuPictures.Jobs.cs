namespace Tiltini.Platform.Raylib;
/// <summary>The decode jobs: asked for by the window's thread, run by the workers (or by that thread when it cannot wait), finished on the window's thread.</summary>
internal sealed unsafe partial class GpuPictures
{
    /// <summary>
    /// One decode. Jobs are kept for reuse (a screen going through pictures would otherwise make new ones
    /// all the time); one that waits unused counts as claimed, so that a withdrawn copy still in the queue
    /// is passed over.
    /// </summary>
    private sealed class Job : IDisposable
    {
        public int Picture, Level;
        /// <summary>Replaces a finer level that no frame needs any more.</summary>
        public bool Coarser;
        public int Claimed = 1;
        /// <summary>Make the mip maps with the pixels (read once the picture is decoded).</summary>
        public volatile bool Mips;
        public PixelBuffer? Result;
        /// <summary>What of the page the texture holds, planned when the job is asked for.</summary>
        public readonly Cover Cover = new();
        /// <summary>The packed blocks of a page held in part (the page's pixels are decoded into <see cref="Buffer"/> first).</summary>
        public readonly PixelBuffer Packed = PixelBuffer.Empty();
        /// <summary>The pixels this job decodes into, renewed for each picture.</summary>
        public readonly PixelBuffer Buffer = PixelBuffer.Empty();
        /// <summary>The sprites of the picture whose every pixel is opaque (x, y, w, h in full-size texels).</summary>
        public readonly List<(int x, int y, int w, int h)> Opaque = new();
        public Exception? Error;
        public readonly ManualResetEventSlim Done = new();

        public void Dispose()
        {
            Done.Dispose();
            Buffer.Dispose();
            Packed.Dispose();
        }
    }

    private readonly Stack<Job> _spareJobs = new();
    private readonly object _decodeGate = new();
    private volatile bool _oneAtATime;
    private int _framesPrepared;

    private Job Rent(int q, int level, bool mips, bool coarser = false)
    {
        var j = _spareJobs.Count > 0 ? _spareJobs.Pop() : new Job();
        j.Picture = q; j.Level = level; j.Mips = mips; j.Coarser = coarser;
        j.Result = null; j.Error = null; j.Opaque.Clear(); j.Done.Reset();
        Volatile.Write(ref j.Claimed, 0);
        return j;
    }

    /// <summary>Takes back a job that is done or that this thread withdrew (its pixels already taken or freed).</summary>
    private void Return(Job j)
    {
        Volatile.Write(ref j.Claimed, 1);
        _spareJobs.Push(j);
    }
    /// <summary>Asks for picture <paramref name="q"/> at <paramref name="level"/> unless that or finer is on its way.</summary>
    /// <param name="mips">The picture is drawn minified: its decoder makes the mip maps too, which a software
    /// renderer would otherwise make on the window's thread, slowly.</param>
    private void Request(int q, int level, bool mips = false)
    {
        var p = _pictures[q];
        if (p.Pending is { } job && job.Level <= level && CoversFrame(q, job.Cover))
        {
            // A finer level on its way is minified more than the one asked for. Heard in time if its decoder
            // has not got that far; else the mips are made on the GPU when drawn.
            if (job.Level == level ? mips : _detail.NeedsMips(q, job.Level)) job.Mips = true;
            return;
        }
        if (p.Tex.Id != 0 && p.Level <= level && CoversFrame(q, p.Held)) return;
        if (p.Pending is { } finer) level = Math.Min(level, finer.Level);
        var next = Rent(q, level, mips);
        Plan(q, level, p.Tex.Id != 0 ? p.Held : null, smaller: false, next.Cover);
        if (p.Pending is { } coarser)
        {
            // Withdraw the coarser job if no worker took it yet, else free its pixels once it is done.
            if (Interlocked.CompareExchange(ref coarser.Claimed, 1, 0) == 0) Return(coarser);
            else _orphans.Add(coarser);
        }
        p.Pending = next;
        _keep.SetPending(q, true);
        Enqueue(next);
    }

    /// <summary>Asks for picture <paramref name="q"/> at a coarser level than it is held at, to free the memory of detail no frame shows.</summary>
    private void RequestCoarser(int q, int level, bool mips)
    {
        var p = _pictures[q];
        if (p.Pending is not null || p.Tex.Id == 0 || p.Level >= level) return;
        p.Pending = Rent(q, level, mips, coarser: true);
        Plan(q, level, p.Held, smaller: true, p.Pending.Cover);
        _keep.SetPending(q, true);
        Enqueue(p.Pending);
    }

    /// <summary>Picture <paramref name="q"/> whole at the level it is held at, now, on this thread (a command no survey saw).</summary>
    private void LoadWhole(int q)
    {
        var p = _pictures[q];
        int level = Math.Max(0, p.Level);
        var job = Rent(q, level, p.Mipped);
        Volatile.Write(ref job.Claimed, 1);
        Whole(job.Cover);
        Run(job, _decoder);
        using var pixels = job.Result;
        foreach (var (x, y, w, h) in job.Opaque) _opaque.Add((q, x, y, w, h));
        if (pixels is not null) Upload(p, pixels, level, job.Cover);
        Return(job);
    }

    /// <summary>
    /// Every second or so for a picture drawn and held: a smaller texture of it once some sprite it holds (or,
    /// for a whole page, most of the page) has not been drawn for a while.
    /// </summary>
    private void MaybeShrink(int q, Picture p)
    {
        p.NextShrinkCheck = _now + ShrinkCheckSeconds;
        if (_now - p.MadeAt < SpriteIdleSeconds) return;
        var drawn = _spriteDrawn[q];
        bool idle = p.Held.Whole;
        for (int s = 0; s < drawn.Length && !idle; s++) idle = p.Held.Sprites![s] && _now - drawn[s] >= SpriteIdleSeconds && !Small(q, s, p.Level);
        if (!idle) return;
        var job = Rent(q, p.Level, _detail.NeedsMips(q, p.Level), coarser: true);
        Plan(q, p.Level, p.Held, smaller: true, job.Cover);
        if (job.Cover.Whole) { Return(job); return; }
        p.Pending = job;
        _keep.SetPending(q, true);
        Enqueue(job);
    }

    /// <summary>In the background: a texture of picture <paramref name="q"/> with the sprites the scene holds out of view as well.</summary>
    private void Grow(int q, Picture p)
    {
        var job = Rent(q, p.Level, _detail.NeedsMips(q, p.Level));
        Plan(q, p.Level, p.Held, smaller: false, job.Cover);
        p.Pending = job;
        _keep.SetPending(q, true);
        Enqueue(job);
    }

    /// <summary>Loads a picture now, on this thread (a command no survey saw).</summary>
    private void Load(int q, int level)
    {
        Request(q, level);
        if (_pictures[q].Pending is { } job) Finish(q, job);
    }

    private void Finish(int q, Job job)
    {
        // Whoever claims a job decodes it: a worker, or this thread rather than wait for one.
        if (Interlocked.CompareExchange(ref job.Claimed, 1, 0) == 0) Run(job, _decoder);
        else job.Done.Wait();
        var p = _pictures[q];
        if (p.Pending == job) { p.Pending = null; _keep.SetPending(q, false); }
        using var pixels = job.Result;
        foreach (var (x, y, w, h) in job.Opaque) _opaque.Add((q, x, y, w, h));
        var error = job.Error;
        bool coarser = job.Coarser;
        int level = job.Level;
        var cover = job.Cover;
        Return(job);
        if (pixels is null)
        {
            if (error is not null) Log.Error($"Decoding picture {q} failed: {error.Message}");
            if (p.Tex.Id != 0) return;
            using var magenta = Magenta(PixelBuffer.Empty());
            Whole(p.Held);
            Upload(p, magenta, 0, p.Held);
            return;
        }
        if (coarser)
        {
            // Only if the frames still do not need the finer level; the mip maps come back only if needed.
            // A smaller texture at the same level drops sprites, and only if this frame draws none of them.
            if (p.Tex.Id == 0 || p.Level > level || p.Level == level && cover.Whole || (_detail.Drawn(q) && _detail.FinestLevel(q) < level) || !CoversFrame(q, cover)) return;
            p.Mipped = false;
        }
        // A finer one arrived first, or one with all this one has; or this one lacks what the frame draws.
        else if (p.Tex.Id != 0 && (p.Level < level || p.Level == level && Within(cover, p.Held) || !CoversFrame(q, cover))) return;
        Upload(p, pixels, level, cover);
    }
    /// <summary>Jobs for the workers, in the order asked (a plain queue under a lock: nothing is allocated per job).</summary>
    private readonly Queue<Job> _queue = new();
    private bool _stopping;

    private void Enqueue(Job job)
    {
        lock (_queue)
        {
            _queue.Enqueue(job);
            Monitor.Pulse(_queue);
        }
    }

    private Job? Next()
    {
        lock (_queue)
        {
            while (_queue.Count == 0 && !_stopping) Monitor.Wait(_queue);
            return _stopping ? null : _queue.Dequeue();
        }
    }

    private void StopWorkers()
    {
        lock (_queue)
        {
            _stopping = true;
            Monitor.PulseAll(_queue);
        }
        foreach (var t in _workers) t.Join();
        _workers.Clear();
    }

    private void Work()
    {
        // Each worker has a decoder of its own: its rows and inflater serve every picture it decodes.
        using var decoder = new PageDecoder();
        while (Next() is { } job)
        {
            // Once started, the workers decode one picture at a time: each decode holds a page of pixels,
            // and side by side they would add that much memory again and again on a screen that goes
            // through many pictures. The window's thread, which decodes what it needs at once, is not held.
            bool gated = _oneAtATime;
            if (gated) Monitor.Enter(_decodeGate);
            try { if (Interlocked.CompareExchange(ref job.Claimed, 1, 0) == 0) Run(job, decoder); }
            finally { if (gated) Monitor.Exit(_decodeGate); }
        }
    }

    private void Run(Job job, PageDecoder decoder)
    {
        try
        {
            bool whole = job.Cover.Whole;
            if (!whole && job.Level == 0 && job.Picture == 0 && _pagePaths.Count > 0 && File(_pagePaths[0]) is { } page0
                && DecodeTextPacked(page0, _pagePaths[0], job.Cover, job.Opaque, job.Mips, job.Packed, decoder))
            {
                job.Result = job.Packed;
                return;
            }
            // A page in part at full size goes straight into its blocks: the whole page (16 MiB) is never held.
            if (!whole && job.Level == 0 && job.Picture != 0 && job.Picture < _pagePaths.Count && File(_pagePaths[job.Picture]) is { } file
                && decoder.DecodePacked(file, _pagePaths[job.Picture], job.Cover.Blocks, job.Cover.Width, job.Cover.Height, job.Mips, job.Packed, _spritesOn[job.Picture], job.Opaque))
            {
                job.Result = job.Packed;
                return;
            }
            var pixels = Decode(job.Picture, job.Level, job.Opaque, whole && job.Mips, job.Buffer, decoder);
            if (pixels is not null && !whole)
            {
                PagePacking.Pack(pixels, job.Cover.Blocks, job.Cover.Width, job.Cover.Height, job.Level, job.Mips, job.Packed);
                pixels.Dispose();
                pixels = job.Packed;
            }
            // Asked for after the decode began: made from the finished level.
            else if (pixels is { MipCount: 1 } && job.Mips) pixels.AddMipChain();
            job.Result = pixels;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or OutOfMemoryException or UnauthorizedAccessException) { job.Error = e; }
        finally { job.Done.Set(); }
    }
}
