/*
 * Paints pictures with SkiaSharp and returns them as PNG bytes. The picture methods pass a
 * painting callback to Draw, which owns the bitmap, runs the callback on its canvas and encodes
 * the result. Shapes painted later cover earlier ones, so the order of statements is the layering.
 * Portraits and sea photos take their variety from a Random made from the caller's seed, which
 * makes the order of the draws part of the result. Flag picks a design by code and leaves most
 * layouts to helpers that assume its 96 by 64 canvas.
 */
using SkiaSharp;

namespace Orivane.RaceServer.Generation;

/// <summary>The race's pictures, drawn: skipper portraits, flags, the sponsor logo, photos from aboard.</summary>
internal static class Pictures
{
    public static byte[] SkipperPhoto(string color, int seed)
    {
        var random = new Random(seed);
        return Draw(256, 256, canvas =>
        {
            // Only the jacket takes this colour. Text that is not a colour makes Parse throw, so
            // no picture is returned.
            var tint = SKColor.Parse(color);
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 256),
                [new SKColor(120, 170, 215), new SKColor(210, 228, 240)], SKShaderTileMode.Clamp) };
            canvas.DrawRect(0, 0, 256, 256, sky);
            using var sea = new SKPaint { Color = new SKColor(30, 70, 110) };
            canvas.DrawRect(0, 170, 256, 86, sea);
            // 150 to 239, which fits a byte; green and blue are scaled down from it to stay a skin
            // tone, so 200 gives about 156 and 124.
            byte skin = (byte)(150 + random.Next(90));
            using var face = new SKPaint { Color = new SKColor(skin, (byte)(skin * 0.78), (byte)(skin * 0.62)), IsAntialias = true };
            using var jacket = new SKPaint { Color = tint, IsAntialias = true };
            using var hair = new SKPaint { Color = new SKColor((byte)random.Next(20, 140), (byte)random.Next(15, 90), (byte)random.Next(5, 50)), IsAntialias = true };
            // Reaches down to 300 on a canvas 256 high, so the lower part is cut off and only the
            // shoulders show.
            canvas.DrawOval(new SKRect(38, 168, 218, 300), jacket);
            canvas.DrawCircle(128, 112, 54, face);
            // Angles run clockwise from the right, so 180 plus a sweep of 180 fills the upper half
            // of the oval. It ends at y 100, above the eyes at 114, and has to follow the face to
            // lie on top of it.
            canvas.DrawArc(new SKRect(72, 50, 184, 150), 180, 180, true, hair);
            using var eye = new SKPaint { Color = new SKColor(40, 40, 50), IsAntialias = true };
            canvas.DrawCircle(108, 114, 5, eye);
            canvas.DrawCircle(148, 114, 5, eye);
            using var smile = new SKPaint { Color = new SKColor(120, 50, 50), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
            // From 20 to 160 degrees is the bottom of the oval, which curves upward at both ends.
            // Passing false keeps the stroke an open curve without lines to the centre.
            canvas.DrawArc(new SKRect(108, 120, 148, 148), 20, 140, false, smile);
        });
    }

    /// <summary>
    /// Codes match exactly, capitals included: "fra", null or an unlisted code falls to the plain
    /// grey default rather than failing.
    /// </summary>
    public static byte[] Flag(string code) => Draw(96, 64, canvas =>
    {
        // Splits 0xRRGGBB; each cast keeps the lowest eight bits, so 0x0055A4 becomes 0, 85, 164.
        static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        switch (code)
        {
            case "FRA": Vertical(canvas, C(0x0055A4), C(0xFFFFFF), C(0xEF4135)); break;
            case "ITA": Vertical(canvas, C(0x009246), C(0xFFFFFF), C(0xCE2B37)); break;
            case "BEL": Vertical(canvas, C(0x000000), C(0xFDDA24), C(0xEF3340)); break;
            case "IRL": Vertical(canvas, C(0x169B62), C(0xFFFFFF), C(0xFF883E)); break;
            case "GER": Horizontal(canvas, C(0x000000), C(0xDD0000), C(0xFFCE00)); break;
            case "NED": Horizontal(canvas, C(0xAE1C28), C(0xFFFFFF), C(0x21468B)); break;
            case "HUN": Horizontal(canvas, C(0xCE2939), C(0xFFFFFF), C(0x477050)); break;
            case "AUT": Horizontal(canvas, C(0xED2939), C(0xFFFFFF), C(0xED2939)); break;
            // Bands are equally high, so repeating the yellow makes the middle twice the outer
            // ones: 16, 32 and 16 pixels.
            case "ESP": Horizontal(canvas, C(0xAA151B), C(0xF1BF00), C(0xF1BF00), C(0xAA151B)); break;
            case "POL": Horizontal(canvas, C(0xFFFFFF), C(0xDC143C)); break;
            // Red given twice turns three equal stripes into one third green and two thirds red,
            // 32 and 64 pixels.
            case "POR": Vertical(canvas, C(0x006600), C(0xFF0000), C(0xFF0000)); break;
            case "FIN": NordicCross(canvas, C(0xFFFFFF), C(0x003580)); break;
            case "SWE": NordicCross(canvas, C(0x006AA7), C(0xFECC00)); break;
            case "NOR": NordicCross(canvas, C(0xBA0C2F), C(0xFFFFFF), C(0x00205B)); break;
            case "DEN": NordicCross(canvas, C(0xC8102E), C(0xFFFFFF)); break;
            case "SUI":
                canvas.Clear(C(0xDA291C));
                using (var white = new SKPaint { Color = SKColors.White })
                {
                    // Both bars are centred on 48, 32, the middle of the canvas, and are 36 by 12
                    // pixels, which gives a cross with equal arms.
                    canvas.DrawRect(42, 14, 12, 36, white);
                    canvas.DrawRect(30, 26, 36, 12, white);
                }
                break;
            case "JPN":
                canvas.Clear(SKColors.White);
                using (var red = new SKPaint { Color = C(0xBC002D), IsAntialias = true }) canvas.DrawCircle(48, 32, 19, red);
                break;
            case "GBR": UnionFlag(canvas); break;
            default: canvas.Clear(SKColors.LightGray); break;
        }
    });

    public static byte[] SponsorLogo() => Draw(512, 256, canvas =>
    {
        // The corners outside the rounded panel are not painted again, so they stay transparent in
        // the PNG.
        canvas.Clear(SKColors.Transparent);
        using var navy = new SKPaint { Color = new SKColor(12, 36, 84), IsAntialias = true };
        using var teal = new SKPaint { Color = new SKColor(0, 168, 176), IsAntialias = true };
        using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawRoundRect(new SKRect(8, 8, 504, 248), 40, 40, navy);
        using var sail = new SKPath();
        sail.MoveTo(200, 40); sail.LineTo(200, 190); sail.LineTo(320, 190); sail.Close();
        canvas.DrawPath(sail, white);
        using var jib = new SKPath();
        jib.MoveTo(190, 60); jib.LineTo(120, 190); jib.LineTo(190, 190); jib.Close();
        canvas.DrawPath(jib, teal);
        using var wave = new SKPath();
        wave.MoveTo(40, 210);
        // Each crest starts where the last one ended: the first spans 40 to 64, the following ones
        // 48 pixels each, and the last ends at 496, inside the panel's edge at 504.
        for (int x = 40; x <= 472; x += 48) wave.QuadTo(x + 12, 190, x + 24, 210);
        wave.LineTo(472, 230); wave.LineTo(40, 230); wave.Close();
        canvas.DrawPath(wave, teal);
    });

    /// <summary>A photo from aboard: sky at some hour, the sea in some mood, another boat or a bird on the horizon.</summary>
    public static byte[] SeaPhoto(int seed) => Draw(800, 500, canvas =>
    {
        // The calls on this generator form one sequence: adding, removing or moving one changes
        // everything drawn after it for the same seed.
        var random = new Random(seed);
        // 200 to 319. Sky, sun, sea, foam and boat are all placed from this value, so they move
        // together.
        float horizon = 200 + random.Next(120);
        bool dusk = random.Next(3) == 0;
        using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon),
            dusk ? [new SKColor(60, 50, 110), new SKColor(250, 150, 90)] : [new SKColor(70, 130, 200), new SKColor(200, 225, 245)],
            SKShaderTileMode.Clamp) };
        canvas.DrawRect(0, 0, 800, horizon, sky);
        using var sun = new SKPaint { Color = dusk ? new SKColor(255, 200, 120) : new SKColor(255, 250, 225), IsAntialias = true };
        // The centre is 40 to 139 above the horizon and the radius 30, so the whole disc stays in
        // the sky even with the highest horizon, at 200.
        canvas.DrawCircle(100 + random.Next(600), horizon - 40 - random.Next(100), 30, sun);
        using var cloud = new SKPaint { Color = new SKColor(255, 255, 255, 190), IsAntialias = true };
        // The limit is drawn anew at each check, which gives 4 to 8 clouds and uses up numbers
        // from the sequence. A cloud's top lies at least 61 above the horizon and its height is at
        // most 54, so none reaches the sea.
        for (int i = 0; i < 4 + random.Next(5); i++)
            canvas.DrawOval(SKRect.Create(random.Next(700), random.Next((int)horizon - 60), 140 + random.Next(120), 30 + random.Next(25)), cloud);
        // 40 to 99, so even the blue, at depth plus 100, stays below 256 and the casts lose
        // nothing.
        byte depth = (byte)(40 + random.Next(60));
        using var sea = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, 500),
            [new SKColor(depth, (byte)(depth + 50), (byte)(depth + 100)), new SKColor(5, 30, 60)], SKShaderTileMode.Clamp) };
        canvas.DrawRect(0, horizon, 800, 500 - horizon, sea);
        using var foam = new SKPaint { Color = new SKColor(235, 245, 255, 160), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2 };
        for (int i = 0; i < 60; i++)
        {
            // The power of 1.5 pulls values toward zero, 0.25 becoming 0.125, so crests crowd near
            // the horizon. Their length grows with the distance below it, 50 pixels at 100 down,
            // which gives depth.
            float y = horizon + 8 + (float)System.Math.Pow(random.NextDouble(), 1.5) * (500 - horizon);
            float x = random.Next(800), w = 10 + (y - horizon) * 0.4f;
            canvas.DrawLine(x, y, x + w, y - 2, foam);
        }
        using var hull = new SKPaint { Color = new SKColor(20, 20, 30), IsAntialias = true };
        // The 6 added here is taken off again below: the sail's foot and the top of the hull lie
        // exactly on the horizon, with the hull reaching 5 pixels into the sea.
        float bx = 150 + random.Next(500), by = horizon + 6;
        using var boat = new SKPath();
        boat.MoveTo(bx, by - 70); boat.LineTo(bx, by - 6); boat.LineTo(bx + 36, by - 6); boat.Close();
        using var sailPaint = new SKPaint { Color = SKColors.WhiteSmoke, IsAntialias = true };
        canvas.DrawPath(boat, sailPaint);
        canvas.DrawRect(bx - 10, by - 6, 56, 5, hull);
    });

    /// <summary>A PNG of <paramref name="width"/> × <paramref name="height"/> pixels painted by <paramref name="paint"/>.</summary>
    public static byte[] Draw(int width, int height, Action<SKCanvas> paint)
    {
        // The pixel format is fixed rather than left to the platform's default, and has an alpha
        // channel for pictures with transparent parts. Nothing is filled here, so a painter has to
        // clear or cover the whole canvas itself.
        using var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // The canvas is disposed before the image is taken, so all painting is finished by then.
        // An exception from the painter passes on to the caller.
        using (var canvas = new SKCanvas(bitmap)) paint(canvas);
        using var image = SKImage.FromBitmap(bitmap);
        // PNG is lossless, so the quality value costs no detail.
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Vertical(SKCanvas canvas, params SKColor[] colors)
    {
        // Three colours give stripes 32 wide. Each is drawn one pixel wider to leave no seam; the
        // next stripe covers the excess, and the last one's falls outside the canvas.
        float w = 96f / colors.Length;
        for (int i = 0; i < colors.Length; i++)
        {
            using var paint = new SKPaint { Color = colors[i] };
            canvas.DrawRect(i * w, 0, w + 1, 64, paint);
        }
    }

    private static void Horizontal(SKCanvas canvas, params SKColor[] colors)
    {
        // Two colours give bands of 32, four give 16, with the same one-pixel overlap as the
        // vertical stripes.
        float h = 64f / colors.Length;
        for (int i = 0; i < colors.Length; i++)
        {
            using var paint = new SKPaint { Color = colors[i] };
            canvas.DrawRect(0, i * h, 96, h + 1, paint);
        }
    }

    private static void NordicCross(SKCanvas canvas, SKColor field, SKColor cross, SKColor? inner = null)
    {
        canvas.Clear(field);
        using var paint = new SKPaint { Color = cross };
        // The upright is centred on x 33, left of the middle, while the crossbar is centred on 32,
        // half the height.
        canvas.DrawRect(26, 0, 14, 64, paint);
        canvas.DrawRect(0, 25, 96, 14, paint);
        // The optional inner cross shares those centres and is 8 wide instead of 14, which leaves
        // 3 pixels of the outer colour on each side.
        if (inner is { } c)
        {
            using var innerPaint = new SKPaint { Color = c };
            canvas.DrawRect(29, 0, 8, 64, innerPaint);
            canvas.DrawRect(0, 28, 96, 8, innerPaint);
        }
    }

    private static void UnionFlag(SKCanvas canvas)
    {
        canvas.Clear(new SKColor(1, 33, 105));
        using var white = new SKPaint { Color = SKColors.White, StrokeWidth = 12, IsAntialias = true };
        using var red = new SKPaint { Color = new SKColor(200, 16, 46), StrokeWidth = 5, IsAntialias = true };
        // The order makes the flag: red diagonals lie on the wider white ones, and the upright
        // cross then covers both where they meet.
        canvas.DrawLine(0, 0, 96, 64, white); canvas.DrawLine(96, 0, 0, 64, white);
        canvas.DrawLine(0, 0, 96, 64, red); canvas.DrawLine(96, 0, 0, 64, red);
        // This paint keeps the default fill style, so its stroke width affects only the diagonals
        // and the rectangles are filled at their exact size.
        canvas.DrawRect(38, 0, 20, 64, white); canvas.DrawRect(0, 22, 96, 20, white);
        using var redFill = new SKPaint { Color = new SKColor(200, 16, 46) };
        // Bars 12 wide on white ones of 20 leave a white edge of 4 pixels on each side.
        canvas.DrawRect(42, 0, 12, 64, redFill); canvas.DrawRect(0, 26, 96, 12, redFill);
    }
}
