using Tiltini.Assets;

// Draws every picture and synthesises every sound of the game into ./assets.
// Run from the repository root: dotnet run --project tools/Tiltini.Assets [atlas] [font] [sound] [desktop]
var root = FindRoot();
var outDir = Path.Combine(root, "assets");
var stages = args.Length == 0 ? ["atlas", "font", "sound", "desktop"] : args;
var clock = System.Diagnostics.Stopwatch.StartNew();

if (stages.Contains("atlas"))
{
    var atlas = new Atlas();
    var jobs = new List<Action>();
    Cocktail.AddAll(atlas, jobs);
    Knife.AddAll(atlas, jobs);
    Ui.AddAll(atlas, jobs);
    Backgrounds.AddAll(atlas, jobs);
    // Every job draws its own pictures with its own seeded randomness, so running them in parallel changes nothing.
    Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, j => j());
    Console.WriteLine($"{atlas.Names.Count} sprites drawn at {clock.Elapsed.TotalSeconds:0.0}s");
    var atlasDir = Path.Combine(outDir, "atlas");
    atlas.Write(atlasDir);
    File.WriteAllText(Path.Combine(atlasDir, "toppings.json"), "{\"looks\":[" + string.Join(",", Cocktail.ToppingLooks) + "]}\n");
    Readme.Write(Path.Combine(outDir, "README.md"), atlas.Names);
    Console.WriteLine($"atlas written at {clock.Elapsed.TotalSeconds:0.0}s");
}
if (stages.Contains("sound"))
{
    Audio.WriteAll(Path.Combine(outDir, "sounds"));
    Console.WriteLine($"sounds done at {clock.Elapsed.TotalSeconds:0.0}s");
}
if (stages.Contains("font"))
{
    var fontDir = Path.Combine(outDir, "font");
    Directory.CreateDirectory(fontDir);
    Font.WriteFont(fontDir, "font", Font.RegularPen);
    Font.WriteFont(fontDir, "font_bold", Font.BoldPen);
    Console.WriteLine($"fonts done at {clock.Elapsed.TotalSeconds:0.0}s");
}

if (stages.Contains("desktop"))
{
    // The icons, desktop entry and metainfo that the release archives carry.
    Desktop.WriteAll(Path.Combine(outDir, "desktop"));
    Console.WriteLine($"desktop files done at {clock.Elapsed.TotalSeconds:0.0}s");
}

if (stages.Contains("preview"))
{
    // Scratch contact sheets for eyeballing the output; never written into the repository.
    var scratch = Path.Combine(Path.GetTempPath(), "tiltini-preview");
    Preview.Run(outDir, scratch);
    Console.WriteLine($"preview in {scratch}");
}

if (stages.Length > 1 && stages[0] == "strip")
{
    PreviewStrip.Run(Path.Combine(Path.GetTempPath(), "tiltini-preview", "sprites"), Path.Combine(Path.GetTempPath(), "tiltini-preview", "strip.png"), stages.Skip(1));
}

static string FindRoot()
{
    var d = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (d != null && !File.Exists(Path.Combine(d.FullName, "Tiltini.slnx"))) d = d.Parent;
    return d?.FullName ?? Directory.GetCurrentDirectory();
}
