using System.Numerics;
using System.Text;

namespace Tiltini.Assets;

/// <summary>
/// What a desktop needs to show the installed game: the application icon at every size the platforms ask
/// for (PNG, a Windows .ico and a macOS .icns), the Linux desktop entry and its AppStream metainfo.
/// </summary>
public static class Desktop
{
    /// <summary>The reverse-DNS name the desktop entry, the metainfo and the icons share (the game's application id).</summary>
    public const string AppId = "com.tiltini.game";

    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    // The icns element types that hold PNG data, by pixel size (the @2x types give the same pictures again).
    private static readonly (string type, int size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128), ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512)];

    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var master = Icon(512);
        var png = new Dictionary<int, byte[]>();
        foreach (int s in PngSizes)
        {
            var c = s == master.W ? master : master.Resized(s, s);
            png[s] = Encode(c);
            var d = Path.Combine(dir, "icons", $"{s}x{s}", "apps");
            Directory.CreateDirectory(d);
            File.WriteAllBytes(Path.Combine(d, AppId + ".png"), png[s]);
        }
        File.WriteAllBytes(Path.Combine(dir, "tiltini.ico"), Ico(IcoSizes.Select(s => (s, png[s])).ToList()));
        File.WriteAllBytes(Path.Combine(dir, "tiltini.icns"), Icns(IcnsTypes.Select(t => (t.type, png[t.size])).ToList()));
        File.WriteAllText(Path.Combine(dir, AppId + ".desktop"), DesktopEntry);
        File.WriteAllText(Path.Combine(dir, AppId + ".metainfo.xml"), Metainfo);
    }

    /// <summary>The icon: a tall glass of blue lagoon with its umbrella on a sunny rounded tile.</summary>
    public static Canvas Icon(int size)
    {
        var c = new Canvas(size, size);
        float k = size / 512f;
        var tile = Shapes.RoundRect(24 * k, 24 * k, 464 * k, 464 * k, 104 * k);
        var tileM = c.FillMask(tile);
        c.Paint(tileM, new LinearPaint(0, 24 * k, 0, 488 * k, (0, Col.Hex("#FFB3D1")), (1, Col.Hex("#FF7A59"))));
        // Rays from behind the glass, as on the loading and home screens.
        var centre = new Vector2(256 * k, 300 * k);
        for (int i = 0; i < 12; i++)
        {
            float a0 = i * MathF.PI / 6, a1 = a0 + MathF.PI / 14;
            var ray = new PathBuilder().MoveTo(centre.X, centre.Y)
                .LineTo(centre.X + MathF.Cos(a0) * 700 * k, centre.Y + MathF.Sin(a0) * 700 * k)
                .LineTo(centre.X + MathF.Cos(a1) * 700 * k, centre.Y + MathF.Sin(a1) * 700 * k).Close().Build();
            c.Paint(c.FillMask(ray).Intersect(tileM), Col.White, 0.16f);
        }
        c.Paint(c.FillMask(Shapes.Circle(centre.X, centre.Y, 150 * k)).Intersect(tileM),
            new RadialPaint(centre.X, centre.Y, 150 * k, (0, Col.Hex("#FFF6B0").WithA(0.9f)), (1, Col.Hex("#FFF6B0").WithA(0))));
        var glass = Cocktail.JuiceIcon(Cocktail.Juices[19]);
        float s = 400 * k / glass.H;
        c.DrawTransformed(glass, Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(256 * k - glass.W * s / 2, 62 * k));
        c.Stroke(tile, 6 * k, Col.White.WithA(0.85f));
        return c;
    }

    private static byte[] Encode(Canvas c)
    {
        var file = Path.GetTempFileName();
        try
        {
            Png.Write(file, c.ToRgba8(), c.W, c.H);
            return File.ReadAllBytes(file);
        }
        finally { File.Delete(file); }
    }

    // An .ico of PNG pictures (read by Windows since Vista): a directory, then the pictures one after another.
    private static byte[] Ico(List<(int size, byte[] png)> pictures)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)pictures.Count);
        int offset = 6 + 16 * pictures.Count;
        foreach (var (size, png) in pictures)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write((uint)png.Length); w.Write((uint)offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures) w.Write(png);
        return ms.ToArray();
    }

    // An .icns: "icns" and the file's length, then elements of a four-letter type, their length and their PNG data (all big-endian).
    private static byte[] Icns(List<(string type, byte[] png)> elements)
    {
        using var ms = new MemoryStream();
        void U32(uint v) { Span<byte> b = stackalloc byte[4]; System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b, v); ms.Write(b); }
        ms.Write(Encoding.ASCII.GetBytes("icns"));
        U32((uint)(8 + elements.Sum(e => 8 + e.png.Length)));
        foreach (var (type, png) in elements)
        {
            ms.Write(Encoding.ASCII.GetBytes(type));
            U32((uint)(8 + png.Length));
            ms.Write(png);
        }
        return ms.ToArray();
    }

    // Exec is the program's name; the installer writes the installed program's full path in its place.
    // StartupWMClass is the window's X11 class, so that the window is grouped under this entry.
    private const string DesktopEntry = """
        [Desktop Entry]
        Type=Application
        Name=Tiltini
        GenericName=Drink game
        Comment=Tilt the phone, sip the drink, shake it to refill; and Blendaria, a knife-throwing game
        Exec=tiltini
        Icon=com.tiltini.game
        Terminal=false
        Categories=Game;ArcadeGame;
        Keywords=drink;cocktail;juice;tilt;knife;
        StartupWMClass=Tiltini
        StartupNotify=true

        """;

    // @VERSION@ and @DATE@ are filled in by the release script from the build's version.
    private const string Metainfo = """
        <?xml version="1.0" encoding="UTF-8"?>
        <component type="desktop-application">
          <id>com.tiltini.game</id>
          <metadata_license>MIT</metadata_license>
          <project_license>MIT</project_license>
          <name>Tiltini</name>
          <summary>Tilt a virtual drink to sip it, and throw knives in Blendaria</summary>
          <description>
            <p>
              Pick a juice, dress the glass with a background, toppings and a decoration, and drink it: tilt the
              phone (the arrow keys, a gamepad or the right mouse button) and the liquid stays level and sloshes,
              toppings float and tumble over the rim, and a shake refills the empty glass. The web camera can
              stand behind the glass.
            </p>
            <p>
              Blendaria, the second mode, is a knife-throwing arcade game: cut the fruit on a spinning ring,
              miss the bombs, fill the level bar before the timer runs out, and buy new knives with coins.
            </p>
          </description>
          <launchable type="desktop-id">com.tiltini.game.desktop</launchable>
          <icon type="stock">com.tiltini.game</icon>
          <url type="homepage">https://www.tiltini.game/</url>
          <categories>
            <category>Game</category>
            <category>ArcadeGame</category>
          </categories>
          <screenshots>
            <screenshot type="default">
              <caption>Home</caption>
              <image>https://www.tiltini.game/screenshots/home.png</image>
            </screenshot>
            <screenshot>
              <caption>Toppings floating in a full glass</caption>
              <image>https://www.tiltini.game/screenshots/drink-toppings.png</image>
            </screenshot>
            <screenshot>
              <caption>Tilted to the lip of the glass</caption>
              <image>https://www.tiltini.game/screenshots/drink-tilted.png</image>
            </screenshot>
            <screenshot>
              <caption>Choosing a drink</caption>
              <image>https://www.tiltini.game/screenshots/juice-list.png</image>
            </screenshot>
          </screenshots>
          <requires>
            <display_length compare="ge">360</display_length>
          </requires>
          <supports>
            <control>pointing</control>
            <control>keyboard</control>
            <control>gamepad</control>
          </supports>
          <content_rating type="oars-1.1"/>
          <releases>
            <release version="@VERSION@" date="@DATE@"/>
          </releases>
        </component>

        """;
}
