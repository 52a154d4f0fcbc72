/*
 * Draws the interface's non-item pictures as sprites by combining shapes on a vector canvas. A
 * named property or Get asks the shared cache, whose lazy entry calls Draw on first use, and Draw
 * picks the method for that id. The icons are laid out in a space 256 units wide with y growing
 * downwards, whatever their pixel size; the frost and the landscape use one unit per pixel. Fills
 * stack in call order, so a shadow and outline come before the parts they surround. Pictures with
 * scattered detail take their numbers from fixed seeds and hashed noise, so a redraw gives the
 * same picture.
 */
using System.Numerics;
using Threefold.Engine.Rendering;

namespace Threefold.Game.Content;

/// <summary>Every picture of the interface that is not an item, by name.</summary>
public enum UiIconId
{
    /// <summary>
    /// The numeric values index the cache's array, so they must run from 0 without gaps or explicit
    /// numbers. A new member also needs an arm in UiIcons.Draw, or its first use throws.
    /// </summary>
    Magnet, Undo, Shuffle, Freeze,
    Coin, CoinSmall,
    Lock, Plus, NewMarker,
    SoundOn, SoundOff, Close, Clock, Star, Retry, Gear,
    FrostCorner, IllustrationPlaceholder,
    Pointer,
}

/// <summary>
/// The interface's pictures, drawn in code in the glossy toy style of the items: plump shapes with a dark
/// coloured outline, light from the upper left, a soft shadow below. Each is drawn on first use and kept for
/// the life of the process.
/// </summary>
public static class UiIcons
{
    /// <summary>
    /// Static fields are initialised in textual order, so this runs before the tones and shadow
    /// colour further down are set. That works because the constructor only prepares lazy entries;
    /// drawing a picture there would read those colours while they are still zero.
    /// </summary>
    private static readonly Cache Shared = new();

    /// <summary>
    /// The first read of a picture draws it on the calling thread, so it costs far more than later
    /// reads, which return the same sprite.
    /// </summary>
    public static Sprite Magnet => Shared.Get(UiIconId.Magnet);
    public static Sprite Undo => Shared.Get(UiIconId.Undo);
    public static Sprite Shuffle => Shared.Get(UiIconId.Shuffle);
    public static Sprite Freeze => Shared.Get(UiIconId.Freeze);
    public static Sprite Coin => Shared.Get(UiIconId.Coin);
    /// <summary>A 64² coin for piles of flying coins.</summary>
    public static Sprite CoinSmall => Shared.Get(UiIconId.CoinSmall);
    public static Sprite Lock => Shared.Get(UiIconId.Lock);
    /// <summary>A 96² green badge with a plus.</summary>
    public static Sprite Plus => Shared.Get(UiIconId.Plus);
    /// <summary>A 96² burst with an exclamation mark, for something just unlocked.</summary>
    public static Sprite NewMarker => Shared.Get(UiIconId.NewMarker);
    public static Sprite SoundOn => Shared.Get(UiIconId.SoundOn);
    public static Sprite SoundOff => Shared.Get(UiIconId.SoundOff);
    public static Sprite Close => Shared.Get(UiIconId.Close);
    public static Sprite Clock => Shared.Get(UiIconId.Clock);
    public static Sprite Star => Shared.Get(UiIconId.Star);
    public static Sprite Retry => Shared.Get(UiIconId.Retry);
    /// <summary>A toothed wheel, for the settings.</summary>
    public static Sprite Gear => Shared.Get(UiIconId.Gear);
    /// <summary>512² frost gathered in the top-left corner, clear towards the middle.</summary>
    public static Sprite FrostCorner => Shared.Get(UiIconId.FrostCorner);
    /// <summary>A 512×768 pastel landscape standing in for a level's picture.</summary>
    public static Sprite IllustrationPlaceholder => Shared.Get(UiIconId.IllustrationPlaceholder);
    /// <summary>A plump arrow pointing down, for showing a new player where to look.</summary>
    public static Sprite Pointer => Shared.Get(UiIconId.Pointer);
    /// <summary>The power-ups' pictures in button order: magnet, undo, shuffle, freeze.</summary>
    public static IReadOnlyList<Sprite> PowerUps => Shared.PowerUps;

    /// <summary>The shared, drawn-once copy of a picture.</summary>
    public static Sprite Get(UiIconId id) => Shared.Get(id);

    /// <summary>Draws a picture afresh, without the cache.</summary>
    internal static Sprite Draw(UiIconId id) => id switch
    {
        UiIconId.Magnet => DrawMagnet(),
        UiIconId.Undo => DrawUndo(),
        UiIconId.Shuffle => DrawShuffle(),
        UiIconId.Freeze => DrawFreeze(),
        UiIconId.Coin => DrawCoin("Coin", 256),
        UiIconId.CoinSmall => DrawCoin("CoinSmall", 64),
        UiIconId.Lock => DrawLock(),
        UiIconId.Plus => DrawPlus(),
        UiIconId.NewMarker => DrawNewMarker(),
        UiIconId.SoundOn => DrawSound(on: true),
        UiIconId.SoundOff => DrawSound(on: false),
        UiIconId.Close => DrawClose(),
        UiIconId.Clock => DrawClock(),
        UiIconId.Star => DrawStar(),
        UiIconId.Retry => DrawRetry(),
        UiIconId.Gear => DrawGear(),
        UiIconId.FrostCorner => DrawFrostCorner(),
        UiIconId.IllustrationPlaceholder => DrawPlaceholder(),
        UiIconId.Pointer => DrawPointer(),
        _ => throw new ArgumentOutOfRangeException(nameof(id)),
    };

    /// <summary>One set of lazily drawn pictures; the process shares one, tests may make their own.</summary>
    internal sealed class Cache
    {
        /// <summary>
        /// Indexed by the numeric value of the id.
        /// </summary>
        private readonly Lazy<Sprite>[] _sprites;
        /// <summary>
        /// Holds the same sprite objects that Get returns, gathered once so that callers do not
        /// allocate a list on each read.
        /// </summary>
        private readonly Lazy<IReadOnlyList<Sprite>> _powerUps;

        public Cache()
        {
            // The array is sized by the number of ids but indexed by their values, which fits only
            // while the enum is contiguous from 0.
            var ids = Enum.GetValues<UiIconId>();
            _sprites = new Lazy<Sprite>[ids.Length];
            // Each pass of the loop has its own id, so each lambda draws its own picture. With
            // this mode one thread draws while others asking for the same picture wait, and an
            // exception from the drawing is kept and thrown again on later reads.
            foreach (var id in ids) _sprites[(int)id] = new Lazy<Sprite>(() => Draw(id), LazyThreadSafetyMode.ExecutionAndPublication);
            // The first read draws whichever of the four do not exist yet, through Get, so that a
            // picture is not drawn twice.
            _powerUps = new(() => new[]
            {
                Get(UiIconId.Magnet), Get(UiIconId.Undo), Get(UiIconId.Shuffle), Get(UiIconId.Freeze),
            }, LazyThreadSafetyMode.ExecutionAndPublication);
        }

        /// <summary>
        /// The cast to uint lets one comparison reject both ends: an id of -1 becomes 4294967295,
        /// which is beyond the length just as a too large id is.
        /// </summary>
        public Sprite Get(UiIconId id) =>
            (uint)id < (uint)_sprites.Length ? _sprites[(int)id].Value : throw new ArgumentOutOfRangeException(nameof(id), id, "no such picture");
        public IReadOnlyList<Sprite> PowerUps => _powerUps.Value;
    }

    // ---- Shared look ----------------------------------------------------------------------------------------

    private const float Side = 256f;
    /// <summary>
    /// Measured in design units, so it shrinks with the picture: 9 units are 9 pixels on a 256
    /// pixel icon but 2.25 pixels on the 64 pixel coin.
    /// </summary>
    private const float OutlineWidth = 9f;
    /// <summary>Half the thickness of every arrow and the snowflake's arms, so the power-ups share one line weight.</summary>
    private const float Line = 16f;

    private static readonly Color ShadowColour = new(0.16f, 0.12f, 0.24f, 0.32f);
    /// <summary>
    /// Positive y points down, so the shadow falls straight below the figure.
    /// </summary>
    private static readonly Vector2 ShadowOffset = new(0f, 7f);
    private const float ShadowBlur = 14f;

    /// <summary>Four tones of one toy colour: highlight, body, shaded side, outline.</summary>
    private readonly record struct Tone(Color Light, Color Base, Color Dark, Color Edge)
    {
        /// <summary>
        /// Derives the highlight by going 45% of the way from the body to white, and the shade by
        /// going 45% of the way to the edge, so a new toy colour needs just two values.
        /// </summary>
        public static Tone Of(Color body, Color edge) =>
            new(Color.Lerp(body, Color.White, 0.45f), body, Color.Lerp(body, edge, 0.45f), edge);
    }

    private static readonly Tone Red = Tone.Of(new(0.93f, 0.22f, 0.24f), new(0.42f, 0.05f, 0.10f));
    /// <summary>
    /// Silver, Gold and Cream give their four tones outright, so changing the body colour in one of
    /// them leaves its highlight and shade as they are.
    /// </summary>
    private static readonly Tone Silver = new(new(0.98f, 0.99f, 1f), new(0.78f, 0.81f, 0.88f), new(0.55f, 0.58f, 0.68f), new(0.26f, 0.28f, 0.38f));
    private static readonly Tone Orange = Tone.Of(new(1.00f, 0.58f, 0.14f), new(0.50f, 0.22f, 0.04f));
    private static readonly Tone Violet = Tone.Of(new(0.62f, 0.38f, 0.95f), new(0.24f, 0.10f, 0.48f));
    private static readonly Tone Ice = Tone.Of(new(0.40f, 0.78f, 1.00f), new(0.07f, 0.28f, 0.58f));
    private static readonly Tone Gold = new(new(1f, 0.93f, 0.52f), new(1f, 0.76f, 0.16f), new(0.86f, 0.54f, 0.06f), new(0.52f, 0.30f, 0.04f));
    private static readonly Tone Green = Tone.Of(new(0.30f, 0.80f, 0.32f), new(0.08f, 0.38f, 0.12f));
    private static readonly Tone Blue = Tone.Of(new(0.30f, 0.58f, 1.00f), new(0.08f, 0.20f, 0.52f));
    private static readonly Tone Cherry = Tone.Of(new(0.96f, 0.30f, 0.30f), new(0.46f, 0.06f, 0.10f));
    private static readonly Tone Teal = Tone.Of(new(0.15f, 0.76f, 0.62f), new(0.04f, 0.34f, 0.30f));
    private static readonly Tone Cream = new(Color.White, new(0.98f, 0.97f, 0.94f), new(0.84f, 0.84f, 0.88f), new(0.26f, 0.28f, 0.38f));

    /// <summary>
    /// The size sets only the resolution. Coordinates stay in 0 to 256, so one drawing serves
    /// several sizes: x = 128 is the middle of a 64 pixel icon as well as of a 256 pixel one.
    /// </summary>
    private static VectorCanvas Square(int size) => new(size, size, Side);

    /// <summary>The soft shadow and the outline of a whole figure, drawn under its parts.</summary>
    private static void Ground(VectorCanvas c, Shape figure, Color edge)
    {
        // Pass the union of the parts that belong together, not one part at a time: otherwise a
        // later part's shadow and outline would fall across an earlier one. Leave room at the
        // border too. A coin of radius 96 centred at x = 128 has an outline from 23 to 233, and
        // the shadow spreads further.
        c.Shadow(Shapes.Grow(figure, OutlineWidth), ShadowOffset, ShadowBlur, ShadowColour);
        c.Fill(Shapes.Grow(figure, OutlineWidth), edge);
    }

    /// <summary>One plastic part: a top-lit fill, a shaded lower edge and a gloss crescent.</summary>
    private static void Part(VectorCanvas c, Shape part, Tone tone, float top, float bottom, float gloss = 0.75f)
    {
        // Top and bottom are y positions on the canvas, not fractions of the part, so they have to
        // be chosen to match where the part lies. The fill comes first because the shade and the
        // gloss are laid over it; gloss is the highlight's opacity at the top, fading to 0.15 at
        // the bottom.
        c.Fill(part, Paints.Vertical(top, tone.Light, bottom, tone.Base));
        c.InnerShade(part, new Vector2(5f, 9f), 12f, tone.Dark.WithAlpha(0.85f));
        c.Gloss(part, 6f, new Vector2(7f, 11f), Paints.Vertical(top, Color.White.WithAlpha(gloss), bottom, Color.White.WithAlpha(0.15f)));
    }

    /// <summary>Shadow, outline and one part: a figure of a single colour.</summary>
    private static void Toy(VectorCanvas c, Shape figure, Tone tone, float top, float bottom)
    {
        // The outline is a fill of the whole grown figure, so it would hide a part drawn before
        // it. Only the 9 unit band outside the part stays visible.
        Ground(c, figure, tone.Edge);
        Part(c, figure, tone, top, bottom);
    }

    /// <summary>A rounded triangular arrow head whose tip is at <paramref name="tip"/>.</summary>
    private static Shape ArrowHead(Vector2 tip, Vector2 direction, float length, float halfWidth)
    {
        // The direction may have any length except zero, which would normalise to NaN and spoil
        // each point of the head.
        var d = Vector2.Normalize(direction);
        var n = new Vector2(-d.Y, d.X);
        const float round = 6f;
        // Pull the corners in so growing by the rounding lands the tip where asked.
        var t = tip - d * round * 2.2f;
        // The base corners are pulled in by the rounding and get it back from Grow: a half width
        // of 46 puts them 40 from the axis, and growing by 6 restores 46. The half width must
        // therefore exceed 6. Growing also pushes the base 6 units back, over the shaft.
        var back = tip - d * length;
        return Shapes.Grow(Shapes.Polygon(new[] { t, back + n * (halfWidth - round), back - n * (halfWidth - round) }), round);
    }

    // ---- Power-ups -------------------------------------------------------------------------------------------

    private static Sprite DrawMagnet()
    {
        var c = Square(256);
        // Built upright (opening downwards) round the arch's centre, then tipped to the right.
        var centre = new Vector2(128f, 104f);
        // The arch's middle line has radius 56 and the bar is 48 thick, so the legs cover x 48 to
        // 96 and 160 to 208 with a gap of 64 between them. The tilt is in radians, about 31.5
        // degrees.
        const float mid = 56f, half = 24f, leg = 72f, tip = 30f, tilt = 0.55f;
        var arch = Shapes.Arc(centre, mid, half, MathF.PI, MathF.PI);
        // The boxes start 4 units above the arch's centre line and end at y = 176, so they overlap
        // the ends of the half circle and no crack shows at the joint.
        var legs = Shapes.Union(
            Shapes.RoundedBox(new Vector2(centre.X - mid, centre.Y + leg / 2 - 2f), new Vector2(half, leg / 2 + 2f), 3f),
            Shapes.RoundedBox(new Vector2(centre.X + mid, centre.Y + leg / 2 - 2f), new Vector2(half, leg / 2 + 2f), 3f));
        var body = Shapes.Union(arch, legs);
        float split = centre.Y + leg - tip;
        var pivot = new Vector2(128f, 124f);
        Shape Tilt(Shape s) => Shapes.Move(Shapes.Rotate(s, pivot, tilt), new Vector2(0f, 4f));

        // A shape is negative inside, so p.Y - split keeps what lies above y = 146 and its
        // negation keeps the 30 unit tips below. Cutting happens before the tilt, which keeps the
        // split square to the legs.
        var red = Tilt(Shapes.Intersect(body, p => p.Y - split));
        var tips = Tilt(Shapes.Intersect(body, p => split - p.Y));
        var seam = Tilt(Shapes.Intersect(body, p => MathF.Abs(p.Y - split) - 3f));
        var whole = Tilt(body);
        // Drawn from the whole body so that both colours share one outline. The gradient limits
        // below refer to the figure after tilting.
        Ground(c, whole, Red.Edge);
        Part(c, red, Red, 40f, 200f);
        Part(c, tips, Silver, 120f, 230f);
        // Comes after both parts because it is a 6 unit band lying across the boundary between
        // them.
        c.Fill(seam, Red.Edge);
        return c.ToSprite("Magnet");
    }

    private static Sprite DrawUndo()
    {
        var c = Square(256);
        // A hooked arrow: the shaft runs right from the head, turns down round a half circle and comes back.
        const float top = 92f, bend = 148f, radius = 50f, dx = -4f;
        // The tip is at x = 26 and the base at x = 92, while the shaft starts at x = 76 inside the
        // head. The half circle runs clockwise from the shaft's end at (144, 92) to (144, 192),
        // where the lower strand begins, so moving one of these pieces alone would break the hook.
        var head = ArrowHead(new Vector2(30f + dx, top), new Vector2(-1f, 0f), 66f, 46f);
        var figure = Shapes.Union(
            head,
            Shapes.Capsule(new Vector2(80f + dx, top), new Vector2(bend + dx, top), Line),
            Shapes.Arc(new Vector2(bend + dx, top + radius), radius, Line, -MathF.PI / 2, MathF.PI),
            Shapes.Capsule(new Vector2(bend + dx, top + 2 * radius), new Vector2(112f + dx, top + 2 * radius), Line));
        Toy(c, figure, Orange, 40f, 210f);
        return c.ToSprite("Undo");
    }

    private static Sprite DrawShuffle()
    {
        var c = Square(256);
        // Both arrows use the same x positions and mirrored heights, since 76 + 180 = 256, so they
        // cross at t = 0.5, at about (106, 128).
        Shape Arrow(float fromY, float toY)
        {
            // Twenty-five points make 24 straight pieces, and dividing by 24 makes t reach exactly
            // 0 and 1.
            var pts = new Vector2[25];
            var p0 = new Vector2(38f, fromY);
            var p3 = new Vector2(170f, toY);
            for (int i = 0; i < pts.Length; i++)
            {
                float t = i / (float)(pts.Length - 1), u = 1 - t;
                // Cubic curve with flat ends: the controls sit level with their end points.
                var c1 = new Vector2(110f, fromY);
                var c2 = new Vector2(104f, toY);
                pts[i] = u * u * u * p0 + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p3;
            }
            // The curve ends at x = 170 and the head's base is at 226 - 62 = 164, so the shaft
            // runs into the head. The level end of the curve lets it meet the head straight on.
            return Shapes.Union(Shapes.Polyline(pts, Line), ArrowHead(new Vector2(226f, toY), Vector2.UnitX, 62f, 44f));
        }
        var under = Arrow(76f, 180f);
        var over = Arrow(180f, 76f);
        // One shadow is cast by both arrows together, before either is painted. Calling Toy for
        // each would drop the second arrow's shadow onto the first.
        c.Shadow(Shapes.Grow(Shapes.Union(under, over), OutlineWidth), ShadowOffset, ShadowBlur, ShadowColour);
        c.Fill(Shapes.Grow(under, OutlineWidth), Violet.Edge);
        Part(c, under, Violet, 40f, 220f);
        // The upper arrow's outline cuts through the lower one where they cross.
        c.Fill(Shapes.Grow(over, OutlineWidth), Violet.Edge);
        Part(c, over, Violet, 40f, 220f);
        return c.ToSprite("Shuffle");
    }

    private static Sprite DrawFreeze()
    {
        var c = Square(256);
        var centre = new Vector2(128f, 126f);
        var arms = new List<Shape>();
        for (int k = 0; k < 6; k++)
        {
            // Arms are 60 degrees apart, the first pointing straight up because y grows downwards.
            float a = -MathF.PI / 2 + k * MathF.PI / 3;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var end = centre + dir * 88f;
            arms.Add(Shapes.Capsule(centre, end, Line - 2f));
            // The side twigs leave each arm 54 units out, turned 56.25 degrees to either side, and
            // are 3 units thinner in half width than the arm. The arm itself reaches 88 + 14 = 102
            // units from the centre.
            var fork = centre + dir * 54f;
            foreach (float side in new[] { -1f, 1f })
            {
                float b = a + side * MathF.PI / 3.2f;
                arms.Add(Shapes.Capsule(fork, fork + new Vector2(MathF.Cos(b), MathF.Sin(b)) * 30f, Line - 5f));
            }
        }
        arms.Add(Shapes.Circle(centre, 30f));
        var flake = Shapes.Union(arms.ToArray());
        Toy(c, flake, Ice, 30f, 220f);
        // A small star of light in the middle.
        c.Fill(Shapes.Grow(Shapes.Polygon(Shapes.StarPoints(centre, 16f, 6f, 6)), 1.5f), Color.White.WithAlpha(0.9f));
        return c.ToSprite("Freeze");
    }

    // ---- Coins, badges, lock ---------------------------------------------------------------------------------

    private static Sprite DrawCoin(string name, int size)
    {
        // Both coin sizes run through these same coordinates; only the pixel count and the
        // sprite's name differ.
        var c = Square(size);
        var centre = new Vector2(128f, 124f);
        var coin = Shapes.Circle(centre, 96f);
        Toy(c, coin, Gold, 28f, 220f);
        // The recessed face: shaded at the top, lit at the bottom, so the rim stands proud.
        var face = Shapes.Circle(centre, 72f);
        // Three nested discs of radius 76, 72 and 68 leave two rings of 4 units each. They must be
        // filled from large to small, as each covers the middle of the one before.
        c.Fill(Shapes.Grow(face, 4f), Gold.Dark.WithAlpha(0.9f));
        c.Fill(face, Paints.Vertical(56f, Gold.Dark, 196f, Gold.Light));
        c.Fill(Shapes.Grow(face, -4f), Paints.Vertical(56f, Color.Lerp(Gold.Base, Gold.Dark, 0.3f), 196f, Gold.Base));
        // A raised star, embossed: dark below right, light above left.
        var mark = Shapes.Grow(Shapes.Polygon(Shapes.StarPoints(centre + new Vector2(0f, 3f), 40f, 18f, 5)), 3f);
        // The dark and the white copy are shifted opposite ways and then covered by the star
        // itself, so only thin slivers of them remain along its edges.
        c.Fill(Shapes.Move(mark, new Vector2(3f, 4f)), Gold.Edge.WithAlpha(0.55f), 3f);
        c.Fill(Shapes.Move(mark, new Vector2(-2f, -3f)), Color.White.WithAlpha(0.8f), 2f);
        c.Fill(mark, Paints.Vertical(70f, Gold.Light, 170f, Gold.Base));
        // Shine over the whole coin and a glint at its shoulder.
        c.Gloss(coin, 8f, new Vector2(14f, 20f), Paints.Vertical(28f, Color.White.WithAlpha(0.8f), 160f, Color.White.WithAlpha(0f)), 4f);
        var glint = Shapes.Grow(Shapes.Polygon(Shapes.StarPoints(new Vector2(186f, 70f), 26f, 6f, 4)), 1f);
        c.Fill(glint, Color.White.WithAlpha(0.95f));
        return c.ToSprite(name);
    }

    private static Sprite DrawLock()
    {
        var c = Square(256);
        const float lift = -4f;
        var arch = new Vector2(128f, 98f + lift);
        // The legs sit at 128 - 46 = 82 and 128 + 46 = 174, under the ends of the arch. They run
        // down to y = 136, well past the body's top at 104, which hides their ends.
        var shackle = Shapes.Union(
            Shapes.Arc(arch, 46f, 15f, MathF.PI, MathF.PI),
            Shapes.Capsule(new Vector2(82f, arch.Y), new Vector2(82f, 140f + lift), 15f),
            Shapes.Capsule(new Vector2(174f, arch.Y), new Vector2(174f, 140f + lift), 15f));
        var body = Shapes.RoundedBox(new Vector2(128f, 164f + lift), new Vector2(78f, 56f), 24f);
        // The shackle and the body share one shadow, then each gets its own outline, the shackle
        // first. This puts the body in front without its shadow darkening the shackle.
        c.Shadow(Shapes.Grow(Shapes.Union(shackle, body), OutlineWidth), ShadowOffset, ShadowBlur, ShadowColour);
        c.Fill(Shapes.Grow(shackle, OutlineWidth), Silver.Edge);
        Part(c, shackle, Silver, 30f, 150f);
        c.Fill(Shapes.Grow(body, OutlineWidth), Gold.Edge);
        Part(c, body, Gold, 104f, 224f);
        var keyhole = Shapes.Union(
            Shapes.Circle(new Vector2(128f, 154f + lift), 16f),
            Shapes.Grow(Shapes.Polygon(new Vector2[] { new(122f, 156f + lift), new(134f, 156f + lift), new(139f, 188f + lift), new(117f, 188f + lift) }), 3f));
        // A pale copy 3 units lower, mostly covered by the keyhole, leaves a lit lip along its
        // lower edge.
        c.Fill(Shapes.Move(keyhole, new Vector2(0f, 3f)), Color.White.WithAlpha(0.6f), 2f);
        c.Fill(keyhole, Gold.Edge);
        return c.ToSprite("Lock");
    }

    private static Sprite DrawPlus()
    {
        var c = Square(96);
        var centre = new Vector2(128f, 124f);
        var badge = Shapes.Circle(centre, 98f);
        Toy(c, badge, Green, 26f, 222f);
        // Each bar is 120 units long and 38 thick, which on this 96 pixel canvas is 45 by about 14
        // pixels.
        var plus = Shapes.Union(
            Shapes.RoundedBox(centre, new Vector2(60f, 19f), 14f),
            Shapes.RoundedBox(centre, new Vector2(19f, 60f), 14f));
        c.Fill(Shapes.Move(plus, new Vector2(0f, 7f)), Green.Edge.WithAlpha(0.6f), 8f);
        c.Fill(plus, Paints.Vertical(64f, Color.White, 184f, new Color(0.9f, 0.96f, 0.9f)));
        return c.ToSprite("Plus");
    }

    private static Sprite DrawNewMarker()
    {
        var c = Square(96);
        var centre = new Vector2(128f, 124f);
        // Growing by 8 rounds the points and carries them from 92 out to about 100 units.
        var burst = Shapes.Grow(Shapes.Polygon(Shapes.StarPoints(centre, 92f, 72f, 12)), 8f);
        var tone = Tone.Of(new Color(1f, 0.36f, 0.22f), new Color(0.50f, 0.08f, 0.06f));
        Toy(c, burst, tone, 20f, 226f);
        // The stroke ends at 136 + 18 = 154 and the dot begins at 178 - 19 = 159. That gap of 5
        // units is under 2 pixels here, so thickening either piece soon closes it.
        var mark = Shapes.Union(
            Shapes.Capsule(new Vector2(128f, 70f), new Vector2(128f, 136f), 18f),
            Shapes.Circle(new Vector2(128f, 178f), 19f));
        c.Fill(Shapes.Move(mark, new Vector2(0f, 6f)), tone.Edge.WithAlpha(0.6f), 8f);
        c.Fill(mark, Paints.Vertical(52f, Color.White, 196f, new Color(1f, 0.94f, 0.86f)));
        return c.ToSprite("NewMarker");
    }

    // ---- Settings and panels ---------------------------------------------------------------------------------

    private static Sprite DrawSound(bool on)
    {
        var c = Square(256);
        // Shifts the speaker and the waves left. The cross of the muted icon has fixed
        // coordinates, so changing this value moves the speaker relative to it.
        const float dx = -18f;
        var speaker = Shapes.Union(
            Shapes.RoundedBox(new Vector2(78f + dx, 128f), new Vector2(28f, 30f), 8f),
            Shapes.Grow(Shapes.Polygon(new Vector2[] { new(86f + dx, 104f), new(146f + dx, 62f), new(146f + dx, 194f), new(86f + dx, 152f) }), 6f));
        if (on)
        {
            // Each arc spans 0.85 radians, about 49 degrees, above and below the horizontal. The
            // bands are 12 units apart, less than two outlines of 9, so the space between them
            // fills with the edge colour.
            var waves = Shapes.Union(
                Shapes.Arc(new Vector2(150f + dx, 128f), 40f, 12f, -0.85f, 1.7f),
                Shapes.Arc(new Vector2(150f + dx, 128f), 76f, 12f, -0.85f, 1.7f));
            c.Shadow(Shapes.Grow(Shapes.Union(speaker, waves), OutlineWidth), ShadowOffset, ShadowBlur, ShadowColour);
            c.Fill(Shapes.Grow(waves, OutlineWidth), Blue.Edge);
            Part(c, waves, Blue, 40f, 220f);
        }
        else
        {
            var cross = Shapes.Union(
                Shapes.Capsule(new Vector2(172f, 104f), new Vector2(220f, 152f), 14f),
                Shapes.Capsule(new Vector2(172f, 152f), new Vector2(220f, 104f), 14f));
            c.Shadow(Shapes.Grow(Shapes.Union(speaker, cross), OutlineWidth), ShadowOffset, ShadowBlur, ShadowColour);
            c.Fill(Shapes.Grow(cross, OutlineWidth), Cherry.Edge);
            Part(c, cross, Cherry, 80f, 180f);
        }
        // The speaker is painted last in both variants, so its outline lies over any wave or cross
        // it meets; its shadow has already been cast together with theirs.
        c.Fill(Shapes.Grow(speaker, OutlineWidth), Blue.Edge);
        Part(c, speaker, Blue, 56f, 200f);
        return c.ToSprite(on ? "SoundOn" : "SoundOff");
    }

    private static Sprite DrawClose()
    {
        var c = Square(256);
        var centre = new Vector2(128f, 124f);
        var disc = Shapes.Circle(centre, 98f);
        Toy(c, disc, Cherry, 26f, 222f);
        const float arm = 40f;
        // The arms reach about 57 + 17 = 74 units from the centre, leaving a clear margin inside
        // the disc of radius 98.
        var cross = Shapes.Union(
            Shapes.Capsule(centre + new Vector2(-arm, -arm), centre + new Vector2(arm, arm), 17f),
            Shapes.Capsule(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), 17f));
        c.Fill(Shapes.Move(cross, new Vector2(0f, 7f)), Cherry.Edge.WithAlpha(0.6f), 8f);
        c.Fill(cross, Paints.Vertical(70f, Color.White, 180f, new Color(1f, 0.92f, 0.92f)));
        return c.ToSprite("Close");
    }

    private static Sprite DrawClock()
    {
        var c = Square(256);
        var centre = new Vector2(128f, 138f);
        // The stem reaches down to y = 64 while the rim's top is at 50, so the rim, painted later,
        // hides the joint.
        var button = Shapes.Union(
            Shapes.RoundedBox(new Vector2(128f, 36f), new Vector2(24f, 12f), 8f),
            Shapes.RoundedBox(new Vector2(128f, 52f), new Vector2(11f, 12f), 3f));
        // Turning about the clock's centre keeps the lug at its distance from the rim: it covers
        // 77 to 99 units from the centre and so sticks out 11 beyond the radius of 88.
        var lug = Shapes.Rotate(Shapes.RoundedBox(new Vector2(128f, 50f), new Vector2(11f, 11f), 4f), centre, 0.8f);
        var rim = Shapes.Circle(centre, 88f);
        c.Shadow(Shapes.Grow(Shapes.Union(rim, button, lug), OutlineWidth), ShadowOffset, ShadowBlur, ShadowColour);
        c.Fill(Shapes.Grow(Shapes.Union(button, lug), OutlineWidth), Teal.Edge);
        Part(c, Shapes.Union(button, lug), Teal, 20f, 70f);
        c.Fill(Shapes.Grow(rim, OutlineWidth), Teal.Edge);
        Part(c, rim, Teal, 46f, 230f);
        var face = Shapes.Circle(centre, 66f);
        c.Fill(Shapes.Grow(face, 4f), Teal.Edge.WithAlpha(0.85f));
        c.Fill(face, Paints.Vertical(72f, new Color(0.9f, 0.92f, 0.95f), 204f, Color.White));
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.PI / 6;
            // With sine for x and negated cosine for y, k = 0 points to twelve and k = 3 to three
            // o'clock, running clockwise. Each mark ends 56 units out; every third one starts
            // further in and is thicker.
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            bool major = k % 3 == 0;
            c.Fill(Shapes.Capsule(centre + dir * (major ? 44f : 50f), centre + dir * 56f, major ? 5f : 3.5f), Cream.Edge.WithAlpha(major ? 1f : 0.6f));
        }
        var ink = new Color(0.18f, 0.2f, 0.28f);
        c.Fill(Shapes.Capsule(centre, centre + new Vector2(0f, -46f), 7f), ink);
        // The hands read four o'clock: this offset lies about 121 degrees clockwise from the top,
        // next to the four mark at 120, and is 35 units long against the other hand's 46.
        c.Fill(Shapes.Capsule(centre, centre + new Vector2(30f, 18f), 7f), ink);
        c.Fill(Shapes.Circle(centre, 11f), Cherry.Base);
        // Painted after the marks and hands so that the shine lies over them like glass.
        c.Gloss(face, 4f, new Vector2(10f, 16f), Paints.Vertical(72f, Color.White.WithAlpha(0.5f), 160f, Color.White.WithAlpha(0f)), 4f);
        return c.ToSprite("Clock");
    }

    private static Sprite DrawStar()
    {
        var c = Square(256);
        // A point straight up would reach y = 138 - 100 - 10 = 28, where the gradient begins;
        // moving or resizing the star means moving that limit too.
        var star = Shapes.Grow(Shapes.Polygon(Shapes.StarPoints(new Vector2(128f, 138f), 100f, 46f, 5)), 10f);
        Toy(c, star, Gold, 28f, 230f);
        return c.ToSprite("Star");
    }

    private static Sprite DrawRetry()
    {
        var c = Square(256);
        var centre = new Vector2(122f, 132f);
        // The ring starts at the upper right and sweeps 4.9 radians clockwise, about 281 degrees,
        // leaving a gap of roughly 79 degrees across the top for the head.
        const float radius = 70f, start = -0.95f, sweep = 4.9f;
        var ring = Shapes.Arc(centre, radius, Line, start, sweep);
        // The head continues the ring clockwise from the start: a tangent arrow at its end.
        float a = start;
        var at = centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        // This is the direction of falling angle, which leads away from the ring and into the gap:
        // at -0.95 it is about (-0.81, -0.58), up and to the left.
        var tangent = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        // The tip lies 50 units past the ring's start and the head is 66 long, so its base
        // overlaps the ring by 16.
        var head = ArrowHead(at + tangent * 50f, tangent, 66f, 46f);
        var figure = Shapes.Union(ring, head);
        Toy(c, figure, Green, 30f, 220f);
        return c.ToSprite("Retry");
    }

    private static Sprite DrawGear()
    {
        var c = Square(256);
        var centre = new Vector2(128f, 124f);
        const int teeth = 8;
        // One slot for the disc and one for each tooth. Teeth cover 62 to 106 units from the
        // centre and so are rooted 8 units inside the disc of radius 70.
        var parts = new Shape[teeth + 1];
        parts[0] = Shapes.Circle(centre, 70f);
        for (int k = 0; k < teeth; k++)
        {
            var tooth = Shapes.RoundedBox(centre + new Vector2(0f, -84f), new Vector2(19f, 22f), 7f);
            parts[k + 1] = Shapes.Rotate(tooth, centre, k * MathF.PI * 2f / teeth);
        }
        // The hole is cut after the union, so the outline follows it as well, growing 9 units
        // inwards and leaving a clear opening of radius 19.
        var gear = Shapes.Subtract(Shapes.Union(parts), Shapes.Circle(centre, 28f));
        Toy(c, gear, Silver, 20f, 228f);
        // The hub's rim catches the light at the top of the hole.
        c.Fill(Shapes.Subtract(Shapes.Circle(centre, 34f), Shapes.Circle(centre, 28f)), Silver.Dark.WithAlpha(0.8f));
        return c.ToSprite("Gear");
    }

    private static Sprite DrawPointer()
    {
        // The head's base is at 204 - 100 = 104 and the shaft runs on to 120, so the two overlap
        // and merge into one outline.
        var c = Square(256);
        // A short thick shaft under a wide head, so it reads as "here" even small.
        var figure = Shapes.Union(
            Shapes.Capsule(new Vector2(128f, 52f), new Vector2(128f, 120f), 28f),
            ArrowHead(new Vector2(128f, 204f), new Vector2(0f, 1f), 100f, 84f));
        Toy(c, figure, Orange, 30f, 204f);
        return c.ToSprite("Pointer");
    }

    // ---- Frost and the placeholder picture -------------------------------------------------------------------

    private static Sprite DrawFrostCorner()
    {
        const int size = 512;
        var c = new VectorCanvas(size, size, size);
        // The fixed seed makes the frost repeatable, but each value depends on how many were drawn
        // before it. Adding, removing or reordering a call to Next changes the shards and
        // snowflakes that follow.
        var rng = new Hash(0x5EED_F057u);
        // Milky frost spreading from the corner with a ragged, noisy front.
        Shape front = p =>
        {
            float r = p.Length();
            float angle = MathF.Atan2(p.Y, p.X);
            // Noise lies in 0 to 1, so the front stands 250 to 320 units from the corner. The slow
            // term makes broad lobes and the faster one small teeth. The result is only roughly a
            // distance, and the fills that use it pass cull: false.
            float reach = 250f + 46f * Noise(angle * 5f, 1.7f) + 24f * Noise(angle * 13f, 4.1f);
            return r - reach;
        };
        c.Fill(front, p => new Color(0.86f, 0.94f, 1f, 0.35f + 0.35f * Noise(p.X * 0.03f, p.Y * 0.03f)), 150f, cull: false);
        // A second, denser layer whose edge is 90 units further in, at 160 to 230, so the frost
        // thickens towards the corner.
        c.Fill(Shapes.Grow(front, -90f), new Color(0.92f, 0.97f, 1f, 0.55f), 80f, cull: false);
        // and a thinner rime creeping along both screen edges.
        c.Fill(p => MathF.Min(p.X, p.Y) - (34f + 26f * Noise(MathF.Max(p.X, p.Y) * 0.02f, 3.3f)), new Color(0.88f, 0.95f, 1f, 0.6f), 60f, cull: false);

        // Shards of ice growing out of the corner, longest near the diagonal, each with a few side spikes.
        var ice = new Color(0.66f, 0.86f, 1f, 0.95f);
        var rim = new Color(0.30f, 0.58f, 0.88f, 0.9f);
        for (int i = 0; i < 16; i++)
        {
            // The quarter circle, less 0.1 radians at each end, is cut into 16 slots with one
            // shard in the middle 60% of each. Neighbours thus stay at least 0.4 of a slot apart
            // however the numbers fall.
            float angle = 0.1f + (i + 0.2f + 0.6f * rng.Next()) / 16f * (MathF.PI / 2 - 0.2f);
            float diagonal = 1f - MathF.Abs(angle - MathF.PI / 4) / (MathF.PI / 4);
            // The diagonal factor is 1 at 45 degrees and falls towards the edges, so lengths range
            // from about 194 beside an edge to almost 350 on the diagonal.
            float length = 180f + 170f * diagonal * (0.55f + 0.45f * rng.Next());
            float width = 12f + 12f * rng.Next();
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var root = dir * (30f * rng.Next());
            var parts = new List<Shape> { Shard(root, dir, length, width) };
            for (int k = 0; k < 3; k++)
            {
                // Spikes leave at about 45%, 60% and 75% of the length, each shorter than the last
                // at 34%, 26% and 18% of it, so the shard still tapers.
                float t = 0.45f + 0.15f * k + 0.05f * rng.Next();
                // Alternates sides along a shard, and adding i makes the next shard start on the
                // opposite side.
                float side = (k + i) % 2 == 0 ? 1f : -1f;
                float turn = side * (0.6f + 0.25f * rng.Next());
                // Rotates the shard's direction by turn, keeping its length of 1, which Shard
                // relies on.
                var sideDir = new Vector2(dir.X * MathF.Cos(turn) - dir.Y * MathF.Sin(turn), dir.X * MathF.Sin(turn) + dir.Y * MathF.Cos(turn));
                parts.Add(Shard(root + dir * length * t, sideDir, length * (0.34f - 0.08f * k), width * 0.55f));
            }
            var shard = Shapes.Union(parts.ToArray());
            // The spikes are joined to the shard first, so this 3 unit rim surrounds them as one
            // piece instead of crossing where they meet.
            c.Fill(Shapes.Grow(shard, 3f), rim);
            c.Fill(shard, Paints.Linear(root, Color.White, root + dir * length, ice));
            // A bright ridge down the middle catches the light.
            c.Fill(Shapes.Capsule(root + dir * 8f, root + dir * length * 0.75f, 2f), Color.White.WithAlpha(0.9f));
        }

        // Solid ice packed into the corner itself.
        Shape pack = p => p.Length() - (104f + 20f * Noise(MathF.Atan2(p.Y, p.X) * 7f, 9.3f));
        // Painted after the shards so that it hides their blunt roots, which start within 30 units
        // of the corner while the pack reaches at least 104.
        c.Fill(Shapes.Grow(pack, 4f), rim, cull: false);
        c.Fill(pack, Paints.Radial(Vector2.Zero, 120f, Color.White, new Color(0.80f, 0.92f, 1f)), cull: false);
        c.Gloss(pack, 6f, new Vector2(-10f, -10f), Paints.Solid(new Color(0.62f, 0.82f, 0.98f, 0.6f)), 6f, cull: false);

        // Little snowflakes caught in the frost.
        for (int i = 0; i < 9; i++)
        {
            float angle = 0.15f + rng.Next() * (MathF.PI / 2 - 0.3f);
            float r = 150f + rng.Next() * 130f;
            var at = r * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Half the length of a flake's three bars. The factors 0.5 and 0.87 are the cosine and
            // sine of 60 degrees, so the bars cross at equal angles.
            float s = 9f + 8f * rng.Next();
            var flake = Shapes.Union(
                Shapes.Capsule(at - new Vector2(s, 0f), at + new Vector2(s, 0f), 2f),
                Shapes.Capsule(at - new Vector2(s * 0.5f, s * 0.87f), at + new Vector2(s * 0.5f, s * 0.87f), 2f),
                Shapes.Capsule(at - new Vector2(s * 0.5f, -s * 0.87f), at + new Vector2(s * 0.5f, -s * 0.87f), 2f));
            c.Fill(flake, Color.White.WithAlpha(0.9f));
        }

        // Whatever reached far fades out well before the middle of the screen.
        c.Mask(p => 1f - SmoothStep(320f, 440f, p.Length()));
        // The mask has to stay the last step, as anything drawn later would escape the fade. It is
        // full at 320 units and gone at 440; a longest shard, reaching close to 380, keeps about
        // half its strength at the tip.
        return c.ToSprite("FrostCorner");
    }

    /// <summary>A long thin diamond of ice from <paramref name="root"/>, widest a little past its middle.</summary>
    private static Shape Shard(Vector2 root, Vector2 dir, float length, float width)
    {
        // The direction must have length 1, because the width is measured along this normal. The
        // root is 60% as wide as the shoulder, which lies at 55% of the length, so the base is
        // blunt and only the far end is pointed.
        var n = new Vector2(-dir.Y, dir.X);
        var shoulder = root + dir * length * 0.55f;
        return Shapes.Polygon(new[] { root - n * width * 0.3f, shoulder - n * width * 0.5f, root + dir * length, shoulder + n * width * 0.5f, root + n * width * 0.3f });
    }

    private static Sprite DrawPlaceholder()
    {
        const int width = 512, height = 768;
        var c = new VectorCanvas(width, height, width);
        // The upper gradient has fully reached the lower colour at y = 420, so no seam shows
        // there. The layers then go from back to front: sun, clouds, hills, tree, flowers.
        c.Flood(p => p.Y < 420f
            ? Color.Lerp(new Color(0.62f, 0.80f, 0.98f), new Color(1f, 0.88f, 0.82f), SmoothStep(0f, 420f, p.Y))
            : new Color(1f, 0.88f, 0.82f));
        var sun = new Vector2(360f, 210f);
        c.Fill(Shapes.Circle(sun, 120f), new Color(1f, 0.95f, 0.7f, 0.55f), 160f);
        c.Fill(Shapes.Circle(sun, 64f), Paints.Vertical(146f, new Color(1f, 0.96f, 0.62f), 274f, new Color(1f, 0.82f, 0.42f)));

        // The position is the centre of the left puff, and the cloud extends from x - 30s to x +
        // 108s. The box ends at y + 30s, level with the bottom of the outer puffs, which gives the
        // cloud its flat base.
        Shape Cloud(float x, float y, float s) => Shapes.Union(
            Shapes.Circle(new Vector2(x, y), 30f * s),
            Shapes.Circle(new Vector2(x + 36f * s, y - 16f * s), 38f * s),
            Shapes.Circle(new Vector2(x + 78f * s, y), 30f * s),
            Shapes.RoundedBox(new Vector2(x + 39f * s, y + 12f * s), new Vector2(40f * s, 18f * s), 18f * s));
        c.Fill(Cloud(70f, 170f, 1.1f), Color.White.WithAlpha(0.9f), 3f);
        c.Fill(Cloud(300f, 330f, 0.8f), Color.White.WithAlpha(0.85f), 3f);

        // Negative below the wave, since y grows downwards. The vertical gap overstates the
        // distance to a sloping edge; for this hill the steepest slope is 26 * 0.011 = 0.286, so
        // the true distance is at least 0.96 of the gap and the factor 0.9 stays under it.
        Shape Hill(float baseY, float amp, float freq, float phase) => p => (baseY + amp * MathF.Sin(p.X * freq + phase) - p.Y) * 0.9f;
        c.Fill(Hill(450f, 26f, 0.011f, 0.6f), Paints.Vertical(420f, new Color(0.72f, 0.88f, 0.76f), 640f, new Color(0.60f, 0.80f, 0.70f)));
        // The two nearer hills are the tops of huge circles centred below the picture: 1010 - 480
        // = 530 and 1120 - 520 = 600 are their highest points, where their gradients begin.
        c.Fill(Shapes.Circle(new Vector2(110f, 1010f), 480f), Paints.Vertical(530f, new Color(0.62f, 0.86f, 0.56f), 768f, new Color(0.46f, 0.74f, 0.46f)));
        c.Fill(Shapes.Circle(new Vector2(500f, 1120f), 520f), Paints.Vertical(600f, new Color(0.52f, 0.80f, 0.48f), 768f, new Color(0.38f, 0.66f, 0.40f)));

        // A round little tree on the near hill.
        c.Fill(Shapes.RoundedBox(new Vector2(150f, 560f), new Vector2(9f, 30f), 5f), new Color(0.62f, 0.45f, 0.34f));
        c.Fill(Shapes.Circle(new Vector2(150f, 520f), 42f), Paints.Vertical(478f, new Color(0.55f, 0.82f, 0.50f), 562f, new Color(0.36f, 0.64f, 0.38f)));
        c.Fill(Shapes.Circle(new Vector2(138f, 506f), 14f), Color.White.WithAlpha(0.25f), 10f);
        // Flowers dotted over the front hill.
        var rng = new Hash(0xF10Eu);
        for (int i = 0; i < 14; i++)
        {
            // Takes two numbers per flower, x before y, giving x from 40 to 480 and y from 660 to
            // 750.
            var at = new Vector2(40f + rng.Next() * 440f, 660f + rng.Next() * 90f);
            var petals = i % 2 == 0 ? new Color(1f, 0.74f, 0.82f) : new Color(1f, 0.96f, 0.78f);
            c.Fill(Shapes.Circle(at, 6f), petals);
        }
        return c.ToSprite("IllustrationPlaceholder");
    }

    private static float SmoothStep(float from, float to, float v)
    {
        // Clamping holds the result at 0 before from and at 1 after to, with no slope at either
        // end. The limits must differ because their difference is the divisor. From 320 to 440, a
        // value of 380 gives t = 0.5 and a result of 0.5.
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Smooth value noise in 0..1 from a lattice of hashed values.</summary>
    private static float Noise(float x, float y)
    {
        // Floor, not a plain cast, keeps cells even below zero: -0.3 belongs to cell -1 with a
        // fraction of 0.7, whereas a cast would give cell 0 and a negative fraction.
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        // Easing the fractions flattens the slope at the cell borders, so the lattice does not
        // show as creases.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Lattice(ix, iy), b = Lattice(ix + 1, iy), c = Lattice(ix, iy + 1), d = Lattice(ix + 1, iy + 1);
        // Blends the four corners; with both fractions at 1 the terms cancel down to d. The result
        // stays between the smallest and largest corner, hence within 0 to 1.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Lattice(int x, int y)
    {
        // Relies on the products wrapping at 32 bits. A cell must give the same value each time it
        // is asked for, since up to four neighbouring cells share each corner.
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u;
        h ^= h >> 13;
        h *= 0x5BD1E995u;
        h ^= h >> 15;
        // Keeps the low 24 bits, which a float holds exactly, and divides by their largest value,
        // so both 0 and 1 can occur.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>A fixed sequence of numbers in 0..1, the same on every machine and every run.</summary>
    private struct Hash(uint seed)
    {
        /// <summary>
        /// Shifting and xoring zero gives zero, so a state of 0 would return 0 for ever; a seed of
        /// 0 is replaced by 1.
        /// </summary>
        private uint _state = seed == 0 ? 1u : seed;

        /// <summary>
        /// Advances the state in place. As this is a struct, a copy would continue on its own and
        /// repeat the same numbers, so keep one variable and pass it by reference if it must be
        /// shared.
        /// </summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            // Divides by one more than the largest 24 bit value, so 1 is never returned, unlike in
            // Lattice.
            return (_state & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
