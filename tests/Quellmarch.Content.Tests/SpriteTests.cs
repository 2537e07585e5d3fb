/*
 * Checks each sprite image in the resources folder against the .sprite.json sidecar beside it. Two
 * lists feed the theories: Expected is the hand-kept table of paths and frame counts, and
 * AllSprites is found by scanning the folder for PNG files. Sidecar.Read turns a path without
 * extension into the checked metadata. Frames lie side by side in one image, so the tests get a
 * frame's width by dividing the image width by the frame count, and frame f starts at column f
 * times that width.
 */
using System.Text.Json;
using SkiaSharp;

namespace Quellmarch.Content.Tests;

public sealed class SpriteTests
{
    /// <summary>Every sprite the game loads by path, with the frame count its animation expects.</summary>
    public static TheoryData<string, int> Expected() => new()
    {
        { "Sprites/Hero/hero_idle", 4 }, { "Sprites/Hero/hero_walk", 6 }, { "Sprites/Hero/arrow", 1 },
        { "Sprites/Field/ground", 1 }, { "Sprites/Field/wall", 1 }, { "Sprites/Field/tree", 1 },
        { "Sprites/Enemies/melee_walk", 4 }, { "Sprites/Enemies/archer_walk", 4 }, { "Sprites/Enemies/archer_attack", 3 },
        { "Sprites/Enemies/bomber_walk", 4 }, { "Sprites/Enemies/bomber_fuse", 4 }, { "Sprites/Enemies/splitter_walk", 4 },
        { "Sprites/Enemies/splitter_mini_walk", 4 }, { "Sprites/Enemies/slime", 4 }, { "Sprites/Enemies/snail_walk", 4 },
        { "Sprites/Enemies/snail_shrink", 3 }, { "Sprites/Enemies/snail_walk_normal", 4 }, { "Sprites/Enemies/snail_walk_slow", 4 },
        { "Sprites/Enemies/snail_walk_poison", 4 }, { "Sprites/Enemies/fsm_walk_down", 4 }, { "Sprites/Enemies/fsm_walk_up", 4 },
        { "Sprites/Enemies/fsm_walk_left", 4 }, { "Sprites/Enemies/fsm_walk_right", 4 }, { "Sprites/Enemies/fsm_attack", 4 },
        { "Sprites/Bosses/charger_walk", 4 }, { "Sprites/Bosses/charger_charge", 2 }, { "Sprites/Bosses/slimeboss_walk", 4 },
        { "Sprites/Bosses/slimeboss_acid", 4 }, { "Sprites/Bosses/slimeboss_charge", 2 }, { "Sprites/Bosses/evilgod_walk", 4 },
        { "Sprites/Bosses/evilgod_cast1", 3 }, { "Sprites/Bosses/evilgod_cast2", 3 }, { "Sprites/Bosses/evilgod_cast3", 3 },
        { "Sprites/Projectiles/enemy_arrow", 1 }, { "Sprites/Projectiles/enemy_arrow_slow", 1 }, { "Sprites/Projectiles/bullet", 1 },
        { "Sprites/Projectiles/bullet_big", 1 }, { "Sprites/Markers/spawn_warning", 1 }, { "Sprites/Markers/boss_warning", 1 },
        { "Sprites/Markers/acid_warning", 1 }, { "Sprites/Effects/acid_pool", 1 }, { "Sprites/Effects/laser_beam", 1 },
        { "Sprites/Effects/sword_strike", 4 }, { "Sprites/Effects/explosion", 6 }, { "Sprites/Effects/straight_arrow", 1 },
        { "Sprites/Effects/lightning_bolt", 1 }, { "Sprites/Effects/lightning_spark", 3 }, { "Sprites/Effects/healing_zone", 1 },
        { "Sprites/Effects/range_indicator", 1 }, { "Sprites/Effects/tornado", 4 }, { "Sprites/Effects/death_puff", 5 },
        { "Sprites/Effects/slow_area", 1 }, { "Circle", 1 }, { "Sprites/Items/item_base", 1 },
        { "Sprites/Effects/lightning_line", 1 }, { "Sprites/Effects/particle_soft", 1 }, { "Sprites/Items/item_glow", 1 },
        { "SkillIcon/health", 1 }, { "SkillIcon/damage", 1 }, { "SkillIcon/attackSpeed", 1 },
        { "SkillIcon/magic", 1 }, { "SkillIcon/critical", 1 }, { "SkillIcon/sword", 1 },
        { "SkillIcon/boom", 1 }, { "SkillIcon/arrow", 1 }, { "SkillIcon/lightning", 1 },
        { "SkillIcon/healing", 1 }, { "SkillIcon/slow", 1 }, { "SkillIcon/tornado", 1 },
        { "Sprites/UI/panel", 1 }, { "Sprites/UI/panel_dark", 1 }, { "Sprites/UI/button", 1 }, { "Sprites/UI/button_hover", 1 },
        { "Sprites/UI/button_pressed", 1 }, { "Sprites/UI/button_disabled", 1 }, { "Sprites/UI/slider_track", 1 },
        { "Sprites/UI/slider_fill", 1 }, { "Sprites/UI/slider_handle", 1 }, { "Sprites/UI/toggle_off", 1 }, { "Sprites/UI/toggle_on", 1 },
        { "Sprites/UI/dropdown", 1 }, { "Sprites/UI/dropdown_arrow", 1 }, { "Sprites/UI/card_frame", 1 },
        { "Sprites/UI/health_bar_back", 1 }, { "Sprites/UI/health_bar_fill", 1 }, { "Sprites/UI/boss_bar_back", 1 },
        { "Sprites/UI/boss_bar_fill", 1 }, { "Sprites/UI/joystick_base", 1 }, { "Sprites/UI/joystick_knob", 1 },
        { "Sprites/UI/defeat_backdrop", 1 }, { "Sprites/UI/victory_box", 1 }, { "Sprites/UI/message_box", 1 },
        { "Sprites/UI/menu_background", 1 }, { "Sprites/UI/logo", 1 }, { "Sprites/UI/pause_icon", 1 },
        { "Sprites/UI/close_icon", 1 }, { "Sprites/UI/refresh_icon", 1 }, { "Sprites/UI/icon", 1 }, { "Sprites/UI/icon256", 1 },
    };

    /// <summary>Sprites whose frame fills its whole rectangle, so they need no transparent margin.</summary>
    private static readonly HashSet<string> Opaque = new(StringComparer.Ordinal)
    {
        "Sprites/Field/ground", "Sprites/UI/menu_background", "Sprites/UI/defeat_backdrop",
    };

    /// <summary>
    /// Ties the table to the sidecars: when an animation gains or loses a frame, its sidecar and
    /// its row in Expected have to change together. A sidecar with no frame count reads as 1, so it
    /// satisfies the single-image rows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Expected))]
    public void Expected_sprite_is_there_with_its_frame_count(string path, int frames)
    {
        var sidecar = Sidecar.Read(path);
        Assert.Equal(frames, sidecar.Frames);
    }

    /// <summary>
    /// Builds the rows from what is on disk, so a newly added PNG is covered by the theories below
    /// without an edit here, even if Expected does not name it.
    /// </summary>
    public static TheoryData<string> AllSprites()
    {
        var data = new TheoryData<string>();
        // The file system promises no order, so an ordinal sort keeps the rows the same from
        // machine to machine.
        foreach (string png in Directory.EnumerateFiles(ContentPaths.Resources, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Gives the same form of path as Expected and Opaque use: the file
            // Sprites\UI\panel.png under the resources folder becomes "Sprites/UI/panel". Without
            // the slash replacement, the set lookups would miss on Windows.
            data.Add(Path.ChangeExtension(Path.GetRelativePath(ContentPaths.Resources, png), null).Replace('\\', '/'));
        }

        return data;
    }

    /// <summary>
    /// Checks the numbers in the sidecar against the decoded image. The order matters: the image
    /// must have decoded before its width is read, and the frame count must be at least 1 before
    /// anything is divided by it.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Every_png_has_a_sidecar_that_fits_its_image(string path)
    {
        var s = Sidecar.Read(path);
        using var bitmap = SKBitmap.Decode(Path.Combine(ContentPaths.Resources, path + ".png"));
        // Decode gives null for data it cannot read as an image, so this turns a broken PNG into a
        // plain test failure.
        Assert.NotNull(bitmap);
        Assert.True(s.Frames >= 1, $"{path}: frames must be at least 1");
        // A width of 128 with 4 frames gives 32 columns each; a width of 130 would leave 2 columns
        // over and fail.
        Assert.True(bitmap.Width % s.Frames == 0, $"{path}: {s.Frames} frames do not divide width {bitmap.Width}");
        int frameWidth = bitmap.Width / s.Frames;
        Assert.True(s.PixelsPerUnit > 0, $"{path}: pixelsPerUnit must be positive");
        Assert.InRange(s.PivotX, 0, 1);
        Assert.InRange(s.PivotY, 0, 1);
        // The sums below index up to 3, so the length has to be settled first. Sidecar.Read takes
        // a border of whatever length the file holds.
        Assert.Equal(4, s.Border.Length);
        Assert.All(s.Border, b => Assert.True(b >= 0, $"{path}: negative border"));
        // Borders are stored as left, bottom, right, top. The comparison is strict, so at least
        // one column must remain to stretch: 15 + 16 passes in a frame 32 wide, 16 + 16 does not.
        Assert.True(s.Border[0] + s.Border[2] < frameWidth, $"{path}: left and right borders leave no centre");
        Assert.True(s.Border[1] + s.Border[3] < bitmap.Height, $"{path}: bottom and top borders leave no centre");
        // A border is allowed only on a still image, so a sheet of several frames must leave all
        // four values at zero.
        if (s.Border.Any(b => b > 0))
        {
            Assert.Equal(1, s.Frames);
        }
    }

    /// <summary>
    /// Counts visible and fully clear pixels for each frame on its own, so one blank frame in a
    /// sheet is caught even when its neighbours are drawn. Only every second row and column is
    /// looked at, which is a quarter of the pixels.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Every_frame_has_something_drawn_and_sprites_have_transparent_margins(string path)
    {
        var s = Sidecar.Read(path);
        var png = File.ReadAllBytes(Path.Combine(ContentPaths.Resources, path + ".png"));
        // Offset 25 is the colour type in a PNG header: 8 bytes of signature, 4 of chunk length, 4
        // of chunk type, 4 of width, 4 of height and 1 of bit depth come before it. Type 6 is true
        // colour with an alpha channel, which the counts below rely on.
        Assert.Equal(6, png[25]);
        using var bitmap = SKBitmap.Decode(png);
        int frameWidth = bitmap.Width / s.Frames;
        for (int f = 0; f < s.Frames; f++)
        {
            int drawn = 0;
            int clear = 0;
            for (int y = 0; y < bitmap.Height; y += 2)
            {
                for (int x = f * frameWidth; x < (f + 1) * frameWidth; x += 2)
                {
                    byte a = bitmap.GetPixel(x, y).Alpha;
                    // Alpha from 1 to 24 counts as neither drawn nor clear, so a frame holding
                    // just a faint haze is still reported as empty.
                    drawn += a > 24 ? 1 : 0;
                    clear += a == 0 ? 1 : 0;
                }
            }

            Assert.True(drawn > 0, $"{path}: frame {f} is empty");
            // Full-bleed sprites and sliced ones, which have a border, may fill their rectangle;
            // they still have to pass the check for drawn pixels above.
            if (!Opaque.Contains(path) && s.Border.All(b => b == 0))
            {
                Assert.True(clear > 0, $"{path}: frame {f} has no transparent pixel, so its edges would show as a box");
            }
        }
    }

    /// <summary>Segments drawn to join their neighbours, so their art runs to the frame's edge.</summary>
    private static readonly HashSet<string> EdgeToEdge = new(StringComparer.Ordinal)
    {
        "Sprites/Effects/laser_beam", "Sprites/Effects/lightning_bolt", "Sprites/Effects/lightning_line",
    };

    /// <summary>
    /// Looks at the outermost pixels of each frame, where half-visible or stronger art suggests
    /// that the drawing was cropped. Unlike the sampling test above it visits each edge pixel,
    /// because a cut can be a single pixel wide.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllSprites))]
    public void Art_is_not_cut_off_at_a_frame_edge(string path)
    {
        var s = Sidecar.Read(path);
        // Sprites meant to reach their edges pass without being decoded.
        if (Opaque.Contains(path) || EdgeToEdge.Contains(path) || s.Border.Any(b => b > 0))
        {
            return;
        }

        using var bitmap = SKBitmap.Decode(Path.Combine(ContentPaths.Resources, path + ".png"));
        int w = bitmap.Width / s.Frames;
        for (int f = 0; f < s.Frames; f++)
        {
            // With frames 32 wide, frame 2 runs from column 64 to column 95, both included.
            int x0 = f * w;
            int x1 = x0 + w - 1;
            for (int y = 0; y < bitmap.Height; y++)
            {
                // Alpha up to 127 is accepted, so a soft glow or an antialiased rim may touch the
                // edge; 128 and above fails.
                Assert.True(bitmap.GetPixel(x0, y).Alpha < 128 && bitmap.GetPixel(x1, y).Alpha < 128, $"{path}: frame {f} is cut off at its left or right edge (row {y})");
            }

            for (int x = x0; x <= x1; x++)
            {
                // The message subtracts x0 so that the column is counted from the frame's own left
                // edge, not from the start of the sheet.
                Assert.True(bitmap.GetPixel(x, 0).Alpha < 128 && bitmap.GetPixel(x, bitmap.Height - 1).Alpha < 128, $"{path}: frame {f} is cut off at its top or bottom edge (column {x - x0})");
            }
        }
    }

    /// <summary>
    /// Compares each frame with the one before it, so a copied frame that would make an animation
    /// stand still is found. Frames that are not neighbours may be alike, as 0 and 2 would be in a
    /// there-and-back cycle.
    /// </summary>
    [Fact]
    public void Animation_frames_differ_from_each_other()
    {
        // Repeats are gathered and asserted at the end, so one run names them all instead of
        // stopping at the first.
        var still = new List<string>();
        foreach (var row in Expected())
        {
            string path = (string)row[0];
            // The count comes from the table, not from the sidecar; the first theory is what keeps
            // the two equal.
            int frames = (int)row[1];
            if (frames < 2)
            {
                continue;
            }

            using var bitmap = SKBitmap.Decode(Path.Combine(ContentPaths.Resources, path + ".png"));
            int w = bitmap.Width / frames;
            for (int f = 1; f < frames; f++)
            {
                if (SameFrame(bitmap, w, f - 1, f))
                {
                    still.Add($"{path} frames {f - 1} and {f}");
                }
            }
        }

        Assert.Empty(still);
    }

    /// <summary>
    /// Pins the pixel size together with pixels per unit, since the two decide the size in the
    /// world: the ground's 1920 by 1088 at 32 per unit covers 60 by 34 units, and the circle's 128
    /// at 128 is exactly one unit across.
    /// </summary>
    [Theory]
    [InlineData("Sprites/Field/ground", 1920, 1088, 32)]
    [InlineData("Circle", 128, 128, 128)]
    [InlineData("Sprites/UI/menu_background", 1280, 720, 64)]
    [InlineData("Sprites/UI/icon", 64, 64, 64)]
    [InlineData("Sprites/UI/icon256", 256, 256, 64)]
    [InlineData("SkillIcon/health", 128, 128, 64)]
    // One unit tall: the beam's own stretch along its length is its length in world units.
    [InlineData("Sprites/Effects/laser_beam", 48, 240, 240)]
    public void Fixed_size_sprites_have_their_size(string path, int width, int height, int ppu)
    {
        using var bitmap = SKBitmap.Decode(Path.Combine(ContentPaths.Resources, path + ".png"));
        Assert.Equal(width, bitmap.Width);
        Assert.Equal(height, bitmap.Height);
        Assert.Equal(ppu, Sidecar.Read(path).PixelsPerUnit);
    }

    /// <summary>
    /// An absent border reads as four zeros, so a sidecar that drops the key fails here although it
    /// passes the general checks above.
    /// </summary>
    [Theory]
    [InlineData("Sprites/UI/panel")]
    [InlineData("Sprites/UI/panel_dark")]
    [InlineData("Sprites/UI/button")]
    [InlineData("Sprites/UI/button_disabled")]
    [InlineData("Sprites/UI/dropdown")]
    [InlineData("Sprites/UI/boss_bar_fill")]
    [InlineData("Sprites/UI/message_box")]
    [InlineData("Sprites/Field/wall")]
    public void Sliced_sprites_declare_a_border(string path)
    {
        Assert.Contains(Sidecar.Read(path).Border, b => b > 0);
    }

    /// <summary>
    /// Compares frames a and b, given as indexes, at the same column within each frame; w is the
    /// width of one frame. It returns at the first pixel that differs, so only true repeats cost a
    /// full scan.
    /// </summary>
    private static bool SameFrame(SKBitmap bitmap, int w, int a, int b)
    {
        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (bitmap.GetPixel((a * w) + x, y) != bitmap.GetPixel((b * w) + x, y))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The metadata of one sprite, with the optional values already filled in, so the tests need
    /// not care which keys the file left out.
    /// </summary>
    private sealed record Sidecar(int PixelsPerUnit, double PivotX, double PivotY, int[] Border, int Frames)
    {
        public static Sidecar Read(string path)
        {
            string file = Path.Combine(ContentPaths.Resources, path + ".sprite.json");
            // Both files are checked by name first, so a missing one fails with the sprite's path
            // instead of an exception from the file system or the decoder.
            Assert.True(File.Exists(file), $"{path}: no sidecar {path}.sprite.json");
            Assert.True(File.Exists(Path.Combine(ContentPaths.Resources, path + ".png")), $"{path}: no image {path}.png");
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            var pivot = root.GetProperty("pivot");
            Assert.Equal(2, pivot.GetArrayLength());
            // Border and frames are optional, falling back to no border and a single frame. The
            // pivot and pixelsPerUnit are required, and GetProperty throws when one is missing.
            // ToArray copies the numbers out at once, because the JSON elements cannot be read
            // after the document is disposed on return.
            int[] border = root.TryGetProperty("border", out var b) ? b.EnumerateArray().Select(e => e.GetInt32()).ToArray() : [0, 0, 0, 0];
            int frames = root.TryGetProperty("frames", out var f) ? f.GetInt32() : 1;
            return new Sidecar(root.GetProperty("pixelsPerUnit").GetInt32(), pivot[0].GetDouble(), pivot[1].GetDouble(), border, frames);
        }
    }
}
