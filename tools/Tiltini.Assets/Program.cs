using Tiltini.Assets;

// Draws every picture and synthesises every sound of the game into ./assets.
// Run from the repository root: dotnet run --project tools/Tiltini.Assets [atlas] [font] [sound]
var root = FindRoot();
var outDir = Path.Combine(root, "assets");
var stages = args.Length == 0 ? ["atlas", "font", "sound"] : args;
var clock = System.Diagnostics.Stopwatch.StartNew();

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

if (stages.Contains("preview"))
{
    // Scratch contact sheets for eyeballing the output; never written into the repository.
    var scratch = Path.Combine(Path.GetTempPath(), "tiltini-preview");
    Preview.Run(outDir, scratch);
    Console.WriteLine($"preview in {scratch}");
}

static string FindRoot()
{
    var d = new DirectoryInfo(Directory.GetCurrentDirectory());
    while (d != null && !File.Exists(Path.Combine(d.FullName, "Tiltini.slnx"))) d = d.Parent;
    return d?.FullName ?? Directory.GetCurrentDirectory();
}
