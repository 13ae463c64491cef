/*
 * Turns an icon's name into a small picture made of raylib shape calls. Draw is the way in: it
 * fits a square into the caller's rectangle, asks KindOf which picture the name means, and hands
 * the square to the method for that picture as a Box. The picture methods work in fractions of the
 * square, and Box turns these into pixels and tinted colours, so one picture serves different
 * sizes. Later shapes paint over earlier ones, so the order of calls inside a picture is part of
 * the picture. Draw needs an open raylib drawing pass.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Hearthwood.Desktop;

/// <summary>
/// Draws icons from their names with plain shapes: one picture per material kind, per upgrade kind,
/// an arrow, a lock, a helper and its jobs' axe and crate, and the buttons' house, restart, settings, store, skip, close and pause. Unknown names get a badge with their first letter, so a typo shows.
/// </summary>
internal static partial class IconPainter
{
    /// <summary>Icon kinds the painter knows; names map here case- and punctuation-insensitively.</summary>
    internal enum Kind { Unknown, Log, Plank, Stone, Metal, Wool, Cotton, Crystal, Glass, Speed, AttackSpeed, Reach, Capacity, Arrow, Lock, House, Restart, Settings, Store, Skip, Close, Pause, Circle, Piece, Helper, Axe, Crate }

    /// <summary>
    /// Keys must be lower-case letters only, because KindOf strips and lowers a name before looking
    /// it up: a key such as "attack_speed" could not be matched. A key written twice does not fail;
    /// the later entry wins. This field must stay above KindsByLetters, since static fields are
    /// initialised in textual order and that one is built from it.
    /// </summary>
    private static readonly Dictionary<string, Kind> Names = new(StringComparer.Ordinal)
    {
        ["log"] = Kind.Log, ["logs"] = Kind.Log, ["wood"] = Kind.Log,
        ["plank"] = Kind.Plank, ["planks"] = Kind.Plank, ["board"] = Kind.Plank,
        ["stone"] = Kind.Stone, ["stones"] = Kind.Stone, ["rock"] = Kind.Stone,
        ["metal"] = Kind.Metal, ["iron"] = Kind.Metal, ["ingot"] = Kind.Metal,
        ["wool"] = Kind.Wool,
        ["cotton"] = Kind.Cotton,
        ["crystal"] = Kind.Crystal, ["crystals"] = Kind.Crystal, ["gem"] = Kind.Crystal,
        ["glass"] = Kind.Glass,
        ["speed"] = Kind.Speed, ["movespeed"] = Kind.Speed,
        ["attackspeed"] = Kind.AttackSpeed,
        ["attackrange"] = Kind.Reach, ["reach"] = Kind.Reach, ["range"] = Kind.Reach,
        ["capacity"] = Kind.Capacity, ["playercapacity"] = Kind.Capacity, ["stack"] = Kind.Capacity, ["bag"] = Kind.Capacity,
        ["arrow"] = Kind.Arrow,
        ["lock"] = Kind.Lock, ["locked"] = Kind.Lock, ["padlock"] = Kind.Lock,
        ["house"] = Kind.House, ["home"] = Kind.House,
        ["circle"] = Kind.Circle, ["disc"] = Kind.Circle, ["dot"] = Kind.Circle,
        ["restart"] = Kind.Restart, ["retry"] = Kind.Restart, ["replay"] = Kind.Restart,
        ["settings"] = Kind.Settings, ["options"] = Kind.Settings, ["gear"] = Kind.Settings,
        ["store"] = Kind.Store, ["shop"] = Kind.Store, ["merchant"] = Kind.Store,
        ["skip"] = Kind.Skip, ["next"] = Kind.Skip,
        ["close"] = Kind.Close, ["cancel"] = Kind.Close,
        ["pause"] = Kind.Pause, ["menu"] = Kind.Pause,
        ["helper"] = Kind.Helper, ["hire"] = Kind.Helper, ["worker"] = Kind.Helper,
        ["axe"] = Kind.Axe, ["woodcutter"] = Kind.Axe,
        ["crate"] = Kind.Crate, ["porter"] = Kind.Crate, ["box"] = Kind.Crate,
    };

    // Looked up by the letters of a name as they stand, each time: a cache by name would grow (and
    // make the name's letters into a string) when an icon is first drawn, late in a level.
    private static readonly Dictionary<string, Kind>.AlternateLookup<ReadOnlySpan<char>> KindsByLetters =
        Names.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// Reduces the name to its lower-cased letters and looks those up, so "Attack-Speed 2" becomes
    /// "attackspeed" and gives AttackSpeed. Names is asked first, so a word in both tables gets its
    /// entry there and not Piece.
    /// </summary>
    public static Kind KindOf(string name)
    {
        // The buffer is never longer than the name or 64 characters, which keeps the stack use
        // bounded for long names. An empty name gives an empty buffer.
        Span<char> key = stackalloc char[Math.Min(name.Length, 64)];
        var n = 0;
        // Once the buffer is full, further letters are dropped without an error, so names are told
        // apart by their first 64 letters only.
        foreach (var ch in name)
            if (char.IsLetter(ch) && n < key.Length) key[n++] = char.ToLowerInvariant(ch);
        // Only the filled part may be looked up; the unused tail would make "speed 2" differ from
        // "speed".
        var letters = key[..n];
        if (KindsByLetters.TryGetValue(letters, out var kind)) return kind;
        // Letters found in neither table, or no letters at all unless a table holds that key, end
        // as Unknown, which Draw shows as a badge.
        return PiecesByLetters.ContainsKey(letters) ? Kind.Piece : Kind.Unknown;
    }

    /// <summary>Draws the named icon into the square centred in the rectangle (screen pixels, y down), tinted.</summary>
    public static void Draw(string name, Rectangle rect, RColor tint, Font font)
    {
        // The shorter side sets the square and the spare length is split evenly: a 100 by 60
        // rectangle gives a square of 60, moved 20 to the right and 0 down.
        var size = MathF.Min(rect.Width, rect.Height);
        var box = new Box(new Vector2(rect.X + (rect.Width - size) / 2f, rect.Y + (rect.Height - size) / 2f), size, tint);
        switch (KindOf(name))
        {
            case Kind.Log: Log(box); break;
            case Kind.Plank: Plank(box); break;
            case Kind.Stone: Stone(box); break;
            case Kind.Metal: Metal(box); break;
            case Kind.Wool: Wool(box); break;
            case Kind.Cotton: Cotton(box); break;
            case Kind.Crystal: Crystal(box); break;
            case Kind.Glass: Glass(box); break;
            case Kind.Speed: Speed(box); break;
            case Kind.AttackSpeed: AttackSpeed(box); break;
            case Kind.Reach: Reach(box); break;
            case Kind.Capacity: Capacity(box); break;
            case Kind.Arrow: Arrow(box); break;
            case Kind.Lock: Lock(box); break;
            case Kind.House: House(box); break;
            case Kind.Restart: Restart(box); break;
            case Kind.Settings: Settings(box); break;
            case Kind.Store: Store(box); break;
            case Kind.Helper: Helper(box); break;
            case Kind.Axe: Axe(box); break;
            case Kind.Crate: Crate(box); break;
            case Kind.Skip: Skip(box); break;
            case Kind.Close: Close(box); break;
            case Kind.Pause: Pause(box); break;
            // Takes the tint as it is, with no colour of its own, and fills the square from edge
            // to edge with a radius of half its size.
            case Kind.Circle: Raylib.DrawCircleV(box.P(0.5f, 0.5f), box.L(0.5f), box.Tint); break;
            // Kind.Piece stands for all the names in PiecesByLetters, so the name has to go along
            // to tell which one to draw.
            case Kind.Piece: Piece(name, box); break;
            // Catches Unknown, and also any kind added to the enum without a case here.
            default: Badge(box, name, font); break;
        }
    }

    /// <summary>The icon's square: positions in [0, 1] from its top left, colours multiplied by the tint.</summary>
    private readonly record struct Box(Vector2 Origin, float Size, RColor Tint)
    {
        /// <summary>
        /// P gives a point on screen, L only a length: mixing them up would lose the origin or add
        /// it to a size.
        /// </summary>
        public Vector2 P(float x, float y) => Origin + new Vector2(x, y) * Size;
        public float L(float length) => length * Size;
        /// <summary>
        /// Each channel is multiplied by the tint's and divided by 255 in whole numbers, rounding
        /// down: 139 under a tint of 128 gives 17792 / 255 = 69. A white, opaque tint leaves the
        /// colour as written. The alpha is scaled the same way, so a faded tint fades the
        /// see-through parts further.
        /// </summary>
        public RColor C(int rgb, int alpha = 255) => new(
            (byte)(((rgb >> 16) & 0xFF) * Tint.R / 255),
            (byte)(((rgb >> 8) & 0xFF) * Tint.G / 255),
            (byte)((rgb & 0xFF) * Tint.B / 255),
            (byte)(alpha * Tint.A / 255));
        public Rectangle R(float x, float y, float w, float h) => new(Origin.X + x * Size, Origin.Y + y * Size, w * Size, h * Size);
    }

    // Raylib fills triangles given counter-clockwise on screen; accept either order.
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        // The sign of the cross product tells the turning direction. With y down, negative is
        // counter-clockwise as seen: (0,0), (0,1), (1,0) gives 0 * 0 - 1 * 1 = -1 and keeps its
        // order. Otherwise the last two corners are swapped, which reverses the turn.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, color);
        else Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>
    /// Corners must follow each other around the edge of a convex shape, in either direction,
    /// because the split runs along the diagonal from a to c. Corners given row by row would leave
    /// a notch and overlap.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    /// <summary>
    /// The end points are already in pixels, from Box.P, while the thickness is still a fraction of
    /// the square.
    /// </summary>
    private static void Outline(Box b, Vector2 a, Vector2 c, float thickness, RColor color) => Raylib.DrawLineEx(a, c, b.L(thickness), color);

    private static void Log(Box b)
    {
        var bark = b.C(0x8B5A2B);
        Raylib.DrawRectangleRounded(b.R(0.08f, 0.3f, 0.7f, 0.4f), 0.5f, 8, bark);
        Raylib.DrawLineEx(b.P(0.2f, 0.42f), b.P(0.62f, 0.42f), b.L(0.03f), b.C(0x6B4220));
        Raylib.DrawLineEx(b.P(0.26f, 0.57f), b.P(0.58f, 0.57f), b.L(0.03f), b.C(0x6B4220));
        // The cut end is centred near the bark's right edge at 0.78 and reaches 0.9, so it hides
        // the rounded corners there. The ellipse calls take whole pixels for the centre, hence the
        // casts.
        Raylib.DrawEllipse((int)b.P(0.76f, 0.5f).X, (int)b.P(0.76f, 0.5f).Y, b.L(0.14f), b.L(0.2f), b.C(0xE8C48A));
        Raylib.DrawEllipseLines((int)b.P(0.76f, 0.5f).X, (int)b.P(0.76f, 0.5f).Y, b.L(0.09f), b.L(0.13f), b.C(0xB8864B));
        Raylib.DrawEllipseLines((int)b.P(0.76f, 0.5f).X, (int)b.P(0.76f, 0.5f).Y, b.L(0.14f), b.L(0.2f), b.C(0x6B4220));
        Raylib.DrawCircleV(b.P(0.76f, 0.5f), b.L(0.03f), b.C(0xB8864B));
    }

    private static void Plank(Box b)
    {
        // The lower board spans 0.56 to 0.76 and the upper 0.3 to 0.5, which leaves a gap of 0.06
        // between them.
        Board(b, 0.56f, 0xD9A566);
        Board(b, 0.3f, 0xE8B877);
    }

    /// <summary>
    /// The grain lines are placed relative to the top, so a board can be moved by that one value;
    /// both stay within its height of 0.2.
    /// </summary>
    private static void Board(Box b, float top, int rgb)
    {
        var rect = b.R(0.1f, top, 0.8f, 0.2f);
        Raylib.DrawRectangleRounded(rect, 0.25f, 4, b.C(rgb));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 4, b.L(0.025f), b.C(0x8B5A2B));
        Raylib.DrawLineEx(b.P(0.2f, top + 0.08f), b.P(0.55f, top + 0.08f), b.L(0.02f), b.C(0xB07A3E));
        Raylib.DrawLineEx(b.P(0.45f, top + 0.14f), b.P(0.8f, top + 0.14f), b.L(0.02f), b.C(0xB07A3E));
    }

    private static void Stone(Box b)
    {
        var centre = b.P(0.5f, 0.55f);
        Raylib.DrawPoly(centre, 7, b.L(0.38f), 10f, b.C(0x7D8289));
        Raylib.DrawPoly(b.P(0.44f, 0.48f), 6, b.L(0.24f), 20f, b.C(0xA3A8AF));
        Raylib.DrawCircleV(b.P(0.38f, 0.42f), b.L(0.06f), b.C(0xC9CDD2));
        // Centre, sides, radius and rotation must match the first polygon, or the outline would
        // come away from the stone.
        Raylib.DrawPolyLinesEx(centre, 7, b.L(0.38f), 10f, b.L(0.03f), b.C(0x4F5359));
    }

    private static void Metal(Box b)
    {
        var light = b.C(0xD7DEE6);
        var mid = b.C(0xA9B4C0);
        var dark = b.C(0x6E7986);
        // An ingot: lighter top face over a darker front.
        Quad(b.P(0.28f, 0.32f), b.P(0.72f, 0.32f), b.P(0.84f, 0.5f), b.P(0.16f, 0.5f), light);
        // Shares its upper corners with the top face's lower ones at y 0.5, so the two faces meet
        // without a gap; the dark line drawn later marks the fold.
        Quad(b.P(0.16f, 0.5f), b.P(0.84f, 0.5f), b.P(0.84f, 0.7f), b.P(0.16f, 0.7f), mid);
        Outline(b, b.P(0.16f, 0.7f), b.P(0.84f, 0.7f), 0.03f, dark);
        Outline(b, b.P(0.16f, 0.5f), b.P(0.84f, 0.5f), 0.02f, dark);
        Outline(b, b.P(0.28f, 0.32f), b.P(0.72f, 0.32f), 0.02f, dark);
        Raylib.DrawLineEx(b.P(0.34f, 0.38f), b.P(0.5f, 0.38f), b.L(0.03f), b.C(0xFFFFFF, 220));
    }

    private static void Wool(Box b)
    {
        var edge = b.C(0x8F877A);
        // Each entry holds a centre in X and Y and a radius in Z, in fractions of the square.
        ReadOnlySpan<Vector3> puffs = [new(0.32f, 0.56f, 0.18f), new(0.5f, 0.44f, 0.21f), new(0.68f, 0.56f, 0.18f), new(0.5f, 0.64f, 0.18f), new(0.35f, 0.4f, 0.14f), new(0.66f, 0.4f, 0.14f)];
        // All the edges go down before any fill. The fills then cover the edges inside the cloud,
        // leaving a rim of 0.035 around the whole; in a single loop, each puff would draw its edge
        // across its neighbours.
        foreach (var p in puffs) Raylib.DrawCircleV(b.P(p.X, p.Y), b.L(p.Z + 0.035f), edge);
        foreach (var p in puffs) Raylib.DrawCircleV(b.P(p.X, p.Y), b.L(p.Z), b.C(0xFAF7F0));
        Raylib.DrawCircleV(b.P(0.44f, 0.46f), b.L(0.07f), b.C(0xE6E0D4));
        Raylib.DrawCircleV(b.P(0.6f, 0.56f), b.L(0.06f), b.C(0xE6E0D4));
    }

    private static void Cotton(Box b)
    {
        Raylib.DrawLineEx(b.P(0.5f, 0.9f), b.P(0.5f, 0.6f), b.L(0.05f), b.C(0x5E8C3A));
        Tri(b.P(0.5f, 0.62f), b.P(0.28f, 0.72f), b.P(0.36f, 0.56f), b.C(0x6FA043));
        Tri(b.P(0.5f, 0.62f), b.P(0.72f, 0.72f), b.P(0.64f, 0.56f), b.C(0x6FA043));
        // Same layering as in Wool: three darker discs first, then white ones smaller by 0.02, so
        // the rim shows only around the outside of the boll.
        Raylib.DrawCircleV(b.P(0.36f, 0.42f), b.L(0.17f), b.C(0xD8D2C4));
        Raylib.DrawCircleV(b.P(0.64f, 0.42f), b.L(0.17f), b.C(0xD8D2C4));
        Raylib.DrawCircleV(b.P(0.5f, 0.3f), b.L(0.17f), b.C(0xD8D2C4));
        Raylib.DrawCircleV(b.P(0.36f, 0.42f), b.L(0.15f), b.C(0xFFFFFF));
        Raylib.DrawCircleV(b.P(0.64f, 0.42f), b.L(0.15f), b.C(0xFFFFFF));
        Raylib.DrawCircleV(b.P(0.5f, 0.3f), b.L(0.15f), b.C(0xFFFFFF));
    }

    private static void Crystal(Box b)
    {
        var top = b.P(0.5f, 0.1f);
        var bottom = b.P(0.5f, 0.92f);
        var left = b.P(0.24f, 0.42f);
        var right = b.P(0.76f, 0.42f);
        // The facets share these corner points, three meeting at the top and three at the bottom,
        // so moving one point keeps the neighbouring facets joined.
        var midL = b.P(0.4f, 0.42f);
        var midR = b.P(0.6f, 0.42f);
        Tri(top, left, midL, b.C(0xB58CFF));
        Tri(top, midL, midR, b.C(0xD9C2FF));
        Tri(top, midR, right, b.C(0x9B6BF2));
        Tri(left, midL, bottom, b.C(0x8A5AE6));
        Tri(midL, midR, bottom, b.C(0xA77BFF));
        Tri(midR, right, bottom, b.C(0x6E3FC9));
        Outline(b, top, left, 0.02f, b.C(0x4B2590));
        Outline(b, left, bottom, 0.02f, b.C(0x4B2590));
        Outline(b, bottom, right, 0.02f, b.C(0x4B2590));
        Outline(b, right, top, 0.02f, b.C(0x4B2590));
    }

    private static void Glass(Box b)
    {
        var pane = b.R(0.2f, 0.16f, 0.6f, 0.68f);
        // Alpha 170 lets the background show through the pane. The frame is drawn last so that it
        // lies over the pane's border.
        Raylib.DrawRectangleRec(pane, b.C(0x9FD8F0, 170));
        Raylib.DrawLineEx(b.P(0.3f, 0.5f), b.P(0.5f, 0.26f), b.L(0.05f), b.C(0xFFFFFF, 230));
        Raylib.DrawLineEx(b.P(0.4f, 0.62f), b.P(0.66f, 0.32f), b.L(0.03f), b.C(0xFFFFFF, 200));
        Raylib.DrawRectangleLinesEx(pane, b.L(0.04f), b.C(0x3E8FB3));
    }

    private static void Speed(Box b)
    {
        // A bold arrow running right with speed lines behind it.
        var body = b.C(0x3CC46B);
        // The shaft runs to 0.6, past the head's base at 0.56, so no seam opens between them.
        Quad(b.P(0.36f, 0.4f), b.P(0.6f, 0.4f), b.P(0.6f, 0.6f), b.P(0.36f, 0.6f), body);
        Tri(b.P(0.56f, 0.22f), b.P(0.9f, 0.5f), b.P(0.56f, 0.78f), body);
        Raylib.DrawLineEx(b.P(0.08f, 0.34f), b.P(0.28f, 0.34f), b.L(0.06f), b.C(0x2E8F50));
        Raylib.DrawLineEx(b.P(0.14f, 0.5f), b.P(0.3f, 0.5f), b.L(0.06f), b.C(0x2E8F50));
        Raylib.DrawLineEx(b.P(0.08f, 0.66f), b.P(0.28f, 0.66f), b.L(0.06f), b.C(0x2E8F50));
    }

    private static void AttackSpeed(Box b)
    {
        // An axe with swing arcs trailing its head.
        Raylib.DrawRing(b.P(0.3f, 0.85f), b.L(0.44f), b.L(0.49f), 228f, 282f, 10, b.C(0xFF9A2E));
        Raylib.DrawRing(b.P(0.3f, 0.85f), b.L(0.55f), b.L(0.6f), 238f, 276f, 10, b.C(0xFFC46B));
        Raylib.DrawLineEx(b.P(0.3f, 0.88f), b.P(0.62f, 0.22f), b.L(0.08f), b.C(0x8B5A2B));
        // From -40 to 100 degrees the blade opens to the right, from the upper right to just past
        // straight down.
        Raylib.DrawCircleSector(b.P(0.62f, 0.26f), b.L(0.24f), -40f, 100f, 12, b.C(0xB9C2CC));
        Raylib.DrawCircleSectorLines(b.P(0.62f, 0.26f), b.L(0.24f), -40f, 100f, 12, b.C(0x5F6873));
    }

    private static void Reach(Box b)
    {
        var centre = b.P(0.5f, 0.5f);
        // Discs go from large to small, each leaving a ring of 0.08 of the one before; in reverse
        // order the largest would hide the rest.
        Raylib.DrawCircleV(centre, b.L(0.3f), b.C(0xE8483C));
        Raylib.DrawCircleV(centre, b.L(0.22f), b.C(0xFFFFFF));
        Raylib.DrawCircleV(centre, b.L(0.14f), b.C(0xE8483C));
        Raylib.DrawCircleV(centre, b.L(0.06f), b.C(0xFFFFFF));
        var tip = b.C(0x2F6FD6);
        Tri(b.P(0.5f, 0.02f), b.P(0.42f, 0.14f), b.P(0.58f, 0.14f), tip);
        Tri(b.P(0.5f, 0.98f), b.P(0.42f, 0.86f), b.P(0.58f, 0.86f), tip);
        Tri(b.P(0.02f, 0.5f), b.P(0.14f, 0.42f), b.P(0.14f, 0.58f), tip);
        Tri(b.P(0.98f, 0.5f), b.P(0.86f, 0.42f), b.P(0.86f, 0.58f), tip);
    }

    private static void Capacity(Box b)
    {
        // A backpack.
        var body = b.R(0.22f, 0.26f, 0.56f, 0.62f);
        // 180 to 360 degrees is the upper half of a ring, here the carrying loop. Its ends stop at
        // y 0.28, below the body's top at 0.26, so the body drawn next covers them.
        Raylib.DrawRingLines(b.P(0.5f, 0.28f), b.L(0.1f), b.L(0.14f), 180f, 360f, 10, b.C(0x6B4220));
        Raylib.DrawRing(b.P(0.5f, 0.28f), b.L(0.1f), b.L(0.14f), 180f, 360f, 10, b.C(0x6B4220));
        Raylib.DrawRectangleRounded(body, 0.3f, 6, b.C(0xC9773A));
        Raylib.DrawRectangleRounded(b.R(0.22f, 0.26f, 0.56f, 0.22f), 0.4f, 6, b.C(0xA95F2A));
        Raylib.DrawRectangleRounded(b.R(0.32f, 0.58f, 0.36f, 0.22f), 0.3f, 6, b.C(0xE09052));
        Raylib.DrawRectangleRoundedLinesEx(body, 0.3f, 6, b.L(0.03f), b.C(0x6B4220));
        // The clasp sits on the flap's lower edge, 0.26 + 0.22 = 0.48.
        Raylib.DrawCircleV(b.P(0.5f, 0.48f), b.L(0.04f), b.C(0xF2D16B));
    }

    private static void Arrow(Box b)
    {
        var fill = b.C(0xFFD23F);
        var edge = b.C(0x9A6B00);
        // The whole arrow is drawn in the edge colour first, then a smaller one in the fill
        // colour, which leaves the border.
        Quad(b.P(0.36f, 0.08f), b.P(0.64f, 0.08f), b.P(0.64f, 0.5f), b.P(0.36f, 0.5f), edge);
        Tri(b.P(0.12f, 0.46f), b.P(0.88f, 0.46f), b.P(0.5f, 0.94f), edge);
        // The filled shaft runs down to 0.52, past the filled head's top at 0.5; otherwise the
        // edge colour would cut a line between shaft and head.
        Quad(b.P(0.4f, 0.12f), b.P(0.6f, 0.12f), b.P(0.6f, 0.52f), b.P(0.4f, 0.52f), fill);
        Tri(b.P(0.2f, 0.5f), b.P(0.8f, 0.5f), b.P(0.5f, 0.88f), fill);
    }

    private static void Lock(Box b)
    {
        Raylib.DrawRing(b.P(0.5f, 0.42f), b.L(0.15f), b.L(0.22f), 180f, 360f, 16, b.C(0x8E959E));
        // The legs carry on the half ring: 0.5 - 0.22 = 0.28 is its outer left side and 0.22 -
        // 0.15 = 0.07 its width. They end at 0.48, under the body that starts at 0.46. Changing
        // the ring's radii means changing both legs.
        Raylib.DrawRectangleRec(b.R(0.28f, 0.4f, 0.07f, 0.08f), b.C(0x8E959E));
        Raylib.DrawRectangleRec(b.R(0.65f, 0.4f, 0.07f, 0.08f), b.C(0x8E959E));
        var body = b.R(0.2f, 0.46f, 0.6f, 0.44f);
        Raylib.DrawRectangleRounded(body, 0.2f, 6, b.C(0xF2B632));
        Raylib.DrawRectangleRoundedLinesEx(body, 0.2f, 6, b.L(0.03f), b.C(0x9A6B00));
        Raylib.DrawCircleV(b.P(0.5f, 0.63f), b.L(0.06f), b.C(0x5A3D00));
        Raylib.DrawRectangleRec(b.R(0.475f, 0.64f, 0.05f, 0.14f), b.C(0x5A3D00));
    }

    private static void House(Box b)
    {
        Raylib.DrawRectangleRec(b.R(0.22f, 0.48f, 0.56f, 0.4f), b.C(0xF1E3C6));
        Tri(b.P(0.12f, 0.5f), b.P(0.88f, 0.5f), b.P(0.5f, 0.14f), b.C(0xD2553F));
        // The door ends at 0.62 + 0.26 = 0.88, level with the foot of the walls.
        Raylib.DrawRectangleRec(b.R(0.44f, 0.62f, 0.14f, 0.26f), b.C(0x8B5A2B));
        Raylib.DrawRectangleLinesEx(b.R(0.22f, 0.48f, 0.56f, 0.4f), b.L(0.025f), b.C(0x8B5A2B));
    }

    private static void Restart(Box b)
    {
        var colour = b.C(0x2F8FD6);
        // The sweep from 60 to 350 degrees leaves 70 degrees open at the right, from just above
        // the middle to the lower right.
        Raylib.DrawRing(b.P(0.5f, 0.52f), b.L(0.24f), b.L(0.34f), 60f, 350f, 24, colour);
        // The arrowhead at the ring's open end, pointing along the turn.
        Tri(b.P(0.72f, 0.2f), b.P(0.92f, 0.44f), b.P(0.62f, 0.46f), colour);
    }

    private static void Settings(Box b)
    {
        // In the loop below, the rectangle's position is where its origin lands. An origin of half
        // the bar's size (0.075 and 0.42) therefore makes each bar turn about the centre and not
        // about its corner.
        var centre = b.P(0.5f, 0.5f);
        var colour = b.C(0x7C8591);
        // Four bars through the centre make the gear's eight teeth.
        for (var i = 0; i < 4; i++)
            Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, b.L(0.15f), b.L(0.84f)), new Vector2(b.L(0.075f), b.L(0.42f)), i * 45f, colour);
        // The bars reach 0.42 from the centre, so a disc of 0.3 leaves 0.12 of each tooth showing.
        Raylib.DrawCircleV(centre, b.L(0.3f), colour);
        // The hub is painted white, not cut out, so the background does not show through it.
        Raylib.DrawCircleV(centre, b.L(0.12f), b.C(0xFFFFFF));
    }

    private static void Store(Box b)
    {
        Raylib.DrawRectangleRec(b.R(0.16f, 0.42f, 0.68f, 0.46f), b.C(0xF1E3C6));
        Raylib.DrawRectangleRec(b.R(0.42f, 0.6f, 0.16f, 0.28f), b.C(0x8B5A2B));
        for (var i = 0; i < 4; i++)
        {
            // Four strips of 0.19 span 0.12 to 0.88, which lets the awning overhang the wall by
            // 0.04 on each side.
            var x = 0.12f + i * 0.19f;
            var colour = b.C(i % 2 == 0 ? 0xE0473C : 0xFFFFFF);
            Raylib.DrawRectangleRec(b.R(x, 0.2f, 0.19f, 0.16f), colour);
            // 0 to 180 degrees is the lower half of a disc, as y points down. Its radius is half
            // the strip's width, so each strip ends in a scallop exactly as wide as itself.
            Raylib.DrawCircleSector(b.P(x + 0.095f, 0.36f), b.L(0.095f), 0f, 180f, 8, colour);
        }
        Raylib.DrawRectangleLinesEx(b.R(0.16f, 0.42f, 0.68f, 0.46f), b.L(0.025f), b.C(0x8B5A2B));
    }

    private static void Skip(Box b)
    {
        var colour = b.C(0x3CC46B);
        Tri(b.P(0.14f, 0.24f), b.P(0.48f, 0.5f), b.P(0.14f, 0.76f), colour);
        // Starts at 0.46, just before the first triangle's tip at 0.48, and its own tip touches
        // the bar at 0.8.
        Tri(b.P(0.46f, 0.24f), b.P(0.8f, 0.5f), b.P(0.46f, 0.76f), colour);
        Raylib.DrawRectangleRec(b.R(0.8f, 0.24f, 0.08f, 0.52f), colour);
    }

    private static void Close(Box b)
    {
        Raylib.DrawCircleV(b.P(0.5f, 0.5f), b.L(0.42f), b.C(0xE0473C));
        Raylib.DrawLineEx(b.P(0.33f, 0.33f), b.P(0.67f, 0.67f), b.L(0.1f), b.C(0xFFFFFF));
        Raylib.DrawLineEx(b.P(0.67f, 0.33f), b.P(0.33f, 0.67f), b.L(0.1f), b.C(0xFFFFFF));
    }

    private static void Pause(Box b)
    {
        // The bars use the bare tint, so the caller alone decides their colour.
        Raylib.DrawRectangleRounded(b.R(0.24f, 0.2f, 0.18f, 0.6f), 0.4f, 6, b.Tint);
        Raylib.DrawRectangleRounded(b.R(0.58f, 0.2f, 0.18f, 0.6f), 0.4f, 6, b.Tint);
    }

    private static void Badge(Box b, string name, Font font)
    {
        Raylib.DrawCircleV(b.P(0.5f, 0.5f), b.L(0.42f), b.C(0x7A6AD8));
        // Takes the first character of the name as given, not of the stripped letters: "2x" shows
        // "2". An empty name has no first character and shows a question mark.
        var letter = name.Length > 0 ? char.ToUpperInvariant(name[0]).ToString() : "?";
        var size = b.L(0.5f);
        // Size and spacing must be the same here and in the draw call, or the letter would sit off
        // centre: text is placed by its top left corner, so half the measured size is taken from
        // the middle.
        var measured = Raylib.MeasureTextEx(font, letter, size, 0f);
        Raylib.DrawTextEx(font, letter, b.P(0.5f, 0.5f) - measured / 2f, size, 0f, b.C(0xFFFFFF));
    }
}
