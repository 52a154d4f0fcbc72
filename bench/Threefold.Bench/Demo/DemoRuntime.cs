/*
 * Plays a scripted scene from one accumulated clock. The constructor builds the meshes, sprites,
 * scattered items and camera, so a frame can be drawn straight away. RunFrame moves the clock on
 * and restarts the burst, and FillRenderList turns the current time into meshes, particles and
 * interface commands without changing the runtime's own state. The burst's start time drives the
 * tile flash, the ball's flight and the particles together. SetScreenSize rebuilds the view and
 * projection, which drawing and picking share, so a press is tested against where the items are
 * drawn.
 */
using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Rendering;

namespace Threefold.Bench.Demo;

/// <summary>
/// A stand-in game for developing and measuring the host: a felt board, the seven-slot tray, about 150
/// toy items, a recurring merge burst and a top bar, banner and buttons. Clicking an item lights its outline.
/// </summary>
public sealed class DemoRuntime : IGameRuntime
{
    public const float FieldOfViewY = 35f * MathF.PI / 180f;
    /// <summary>The part of the board that must stay in view, plus room for the bars above and below.</summary>
    public static readonly (float MinX, float MaxX, float MinZ, float MaxZ) Board = (-1.45f, 1.45f, -1.9f, 2.9f);
    /// <summary>
    /// World units along z, added to Board in UpdateCamera. The bottom margin goes with MinZ and
    /// the top one with MaxZ, because +z is up on screen.
    /// </summary>
    private const float TopMargin = 0.55f, BottomMargin = 0.75f;
    /// <summary>
    /// Slot i of the tray is centred at x = (i - 3) * SlotWidth, so the seven run from -1.14 to
    /// 1.14. Scatter starts at z = -0.9, which keeps the item centres clear of the tray.
    /// </summary>
    private const float SlotZ = -1.5f, SlotWidth = 0.38f;

    private readonly List<Item> _items = new();
    private readonly List<MeshDraw> _static = new();
    /// <summary>
    /// The index into this array is the kind number. Scatter, Tint and the tray and target lists
    /// name kinds by number, so a new order here needs changes there and in _kindColors.
    /// </summary>
    private readonly Mesh[] _kinds;
    private readonly Color[] _kindColors;
    private readonly Sprite[] _kindIcons;
    private readonly Sprite _coin, _bar, _star;
    private readonly Mesh _tile;
    private readonly List<PointerEvent> _received = new();
    /// <summary>
    /// One array serves every burst and is overwritten by the next. That works because particles
    /// last 0.8 s and bursts are more than 1.6 s apart.
    /// </summary>
    private readonly Particle[] _burst = new Particle[26];
    /// <summary>
    /// The fixed seed gives the same layout on each run. Scatter and the bursts draw from this one
    /// sequence, so adding or reordering a draw changes everything after it.
    /// </summary>
    private readonly Random _random = new(11);
    private Matrix4x4 _view, _projection;
    private Vector3 _camera;
    private int _width = 540, _height = 960;
    private double _time;
    /// <summary>
    /// Far enough in the past that nothing is bursting before the first RunFrame, and that the
    /// first RunFrame starts a burst at once.
    /// </summary>
    private double _burstStart = -10;
    private int _burstKind;

    /// <summary>
    /// Items don't move after Scatter, so World is computed once. Position repeats its translation
    /// for picking, and OutlineUntil is a time on the _time clock.
    /// </summary>
    private struct Item
    {
        public int Kind;
        public Matrix4x4 World;
        public Vector3 Position;
        public float Outline;
        public double OutlineUntil;
    }

    private struct Particle
    {
        public Vector3 Start, Velocity;
        public float Size;
    }

    /// <summary>
    /// Order matters here: the icons need _kindColors, and Scatter picks a kind from the length of
    /// _kinds and reads its size from constants that match the shapes below.
    /// </summary>
    public DemoRuntime(int itemCount = 150)
    {
        static Color C(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);
        _kindColors = [C(236, 82, 78), C(66, 140, 238), C(255, 196, 64), C(246, 130, 186), C(84, 196, 110)];
        var dough = C(214, 150, 84);
        // Only the torus has vertex colours. Its paint puts icing wherever the normal's y is above
        // -0.15, so the icing runs slightly below the ring's widest line.
        _kinds =
        [
            DemoMeshes.Ball(0.15f, 7),
            DemoMeshes.RoundedBox(new Vector3(0.13f), 0.055f, 6),
            DemoMeshes.Puck(0.16f, 0.07f, 0.05f, 8),
            DemoMeshes.Torus(0.115f, 0.062f, 22, 10, paint: (p, n) => n.Y > -0.15f ? C(246, 130, 186) : dough),
            DemoMeshes.Pill(0.095f, 0.095f, 7),
        ];
        _kindIcons = new Sprite[_kinds.Length];
        for (int k = 0; k < _kinds.Length; k++) _kindIcons[k] = DiscSprite($"icon{k}", 64, _kindColors[k]);
        _coin = DiscSprite("coin", 64, C(255, 200, 60));
        _bar = BarSprite();
        _star = StarSprite();

        BuildScenery();
        _tile = DemoMeshes.RoundedBox(new Vector3(0.17f, 0.035f, 0.2f), 0.03f);
        Scatter(itemCount);
        UpdateCamera();
    }

    /// <summary>Pointer events received so far, for tests.</summary>
    public IReadOnlyList<PointerEvent> Received => _received;
    public int ScreenWidth => _width;
    public int ScreenHeight => _height;
    public bool Focused { get; private set; } = true;
    public int TargetFrameRate => 60;
    public bool QuitRequested { get; set; }
    public bool ReadyToShow => true;
    public Matrix4x4 View => _view;
    public Matrix4x4 Projection => _projection;

    /// <summary>
    /// Sizes below 1 become 1, so a window reported as zero high can't cause a division by zero in
    /// the aspect. The camera must be rebuilt afterwards, as its distance and projection depend on
    /// that aspect.
    /// </summary>
    public void SetScreenSize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        UpdateCamera();
    }

    public void QueueNavigation(Threefold.Engine.Input.NavInput input) { }

    public void QueuePointer(PointerEvent e)
    {
        // Recorded before the test for a press, so Received holds the other actions too.
        _received.Add(e);
        if (e.Action != PointerAction.Press) return;
        int best = -1;
        // The pick radius is 40 pixels at a height of 960 and scales with the window, so at 1920
        // it is 80. The nearest item centre inside it wins, whatever its depth; on a tie the
        // earlier item keeps it.
        float bestDistance = 40f * _height / 960f;
        for (int i = 0; i < _items.Count; i++)
        {
            var s = ToScreen(_items[i].Position);
            float d = Vector2.Distance(s, e.Position);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (best < 0) return;
        // Item is a struct, so this is a copy; without the write back to the list the new outline
        // time would be lost.
        var item = _items[best];
        item.OutlineUntil = _time + 0.6;
        _items[best] = item;
    }

    public void SetFocused(bool focused) => Focused = focused;

    public void RunFrame(double realDeltaSeconds)
    {
        // A long stall counts as a third of a second at most, and a negative step as none, so the
        // clock never runs backwards.
        _time += Math.Clamp(realDeltaSeconds, 0, 1.0 / 3.0);
        if (_time - _burstStart > 1.6) StartBurst();
    }

    /// <summary>Where a world point lands in window pixels under the current matrices.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        // Vectors are rows here, so the view comes first in the product. Dividing by W gives -1 to
        // 1 on both axes, and y is flipped below because pixel rows count downwards.
        var clip = Vector4.Transform(new Vector4(world, 1f), _view * _projection);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X * 0.5f + 0.5f) * _width, (0.5f - ndc.Y * 0.5f) * _height);
    }

    /// <summary>
    /// Appends to the mesh, particle and interface lists and clears none of them, so whatever the
    /// caller left in the list stays. The view, camera and background are overwritten.
    /// </summary>
    public void FillRenderList(RenderList list)
    {
        list.View = _view;
        list.Projection = _projection;
        list.CameraPosition = _camera;
        list.Background = new Color(0.93f, 0.90f, 0.84f);
        list.Meshes.AddRange(_static);

        // Slot tiles; the middle one flashes as if an item had just landed.
        float flash = (float)Math.Max(0, 1 - (_time - _burstStart) / 0.3);
        for (int i = 0; i < 7; i++)
        {
            var tint = new Color(0.95f, 0.96f, 0.98f);
            float press = 0f;
            // Index 4 lies at x = 0.38, the point where StartBurst places its particles. The flash
            // fades from 1 to 0 over 0.3 s, tinting the tile gold and sinking it by up to 0.02.
            if (i == 4)
            {
                tint = Color.Lerp(tint, new Color(1f, 0.86f, 0.35f), flash);
                press = flash * 0.02f;
            }
            list.Meshes.Add(new MeshDraw { Mesh = _tile, World = Matrix4x4.CreateTranslation((i - 3) * SlotWidth, 0.125f - press, SlotZ), Tint = tint });
        }

        for (int i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            float outline = it.Outline;
            // A pressed item has a full outline until its time runs out. After that, only items
            // given an outline by Scatter keep one, swinging between 0.5 and 1; adding i to the
            // phase stops them pulsing in step.
            if (_time < it.OutlineUntil) outline = 1f;
            else if (outline > 0f) outline = 0.75f + 0.25f * MathF.Sin((float)_time * 5f + i);
            list.Meshes.Add(new MeshDraw { Mesh = _kinds[it.Kind], World = it.World, Tint = Tint(it.Kind), Outline = outline, ContactShadow = true });
        }

        // Items on the tray: a pair and a single.
        int[] trayKinds = [1, 1, 3];
        for (int s = 0; s < trayKinds.Length; s++)
        {
            // These fill slots 0 to 2, leaving slot 3 for the ball in FillFlight, which ends at
            // the same 0.6 scale and 0.26 height.
            var w = Matrix4x4.CreateScale(0.6f) * Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation((s - 3) * SlotWidth, 0.26f, SlotZ);
            list.Meshes.Add(new MeshDraw { Mesh = _kinds[trayKinds[s]], World = w, Tint = Tint(trayKinds[s]), ContactShadow = true });
        }

        FillFlight(list);
        FillBurst(list);
        FillInterface(list);
    }

    // The ring carries its own icing and dough colours.
    private Color Tint(int kind) => kind == 3 ? Color.White : _kindColors[kind];

    private void BuildScenery()
    {
        var wood = Color.FromBytes(196, 152, 108);
        // The box is 0.08 high on each side of its centre, so its top lies at -0.001, just under
        // the felt at y = 0. Level surfaces would compete for the same depth.
        _static.Add(new MeshDraw
        {
            Mesh = DemoMeshes.RoundedBox(new Vector3(1.62f, 0.08f, 2.3f), 0.07f, 6),
            World = Matrix4x4.CreateTranslation(0f, -0.081f, 0.45f),
            Tint = wood,
        });
        _static.Add(new MeshDraw
        {
            Mesh = DemoMeshes.Board(1.52f, 2.2f, Color.FromBytes(200, 224, 214), Color.FromBytes(170, 200, 192)),
            World = Matrix4x4.CreateTranslation(0f, 0f, 0.45f),
            Tint = Color.White,
        });
        // The tray base reaches up to y = 0.095 and the slot tiles down to 0.09, so the tiles are
        // sunk into it slightly and no gap shows.
        _static.Add(new MeshDraw
        {
            Mesh = DemoMeshes.RoundedBox(new Vector3(1.45f, 0.05f, 0.3f), 0.05f, 6),
            World = Matrix4x4.CreateTranslation(0f, 0.045f, SlotZ),
            Tint = Color.FromBytes(120, 146, 170),
        });
    }

    private void Scatter(int count)
    {
        const float minX = -1.3f, maxX = 1.3f, minZ = -0.9f, maxZ = 2.6f, cell = 0.3f;
        // The spans of 2.6 and 3.5 give 9 columns and 12 rows, so a layer holds 108 items. With
        // 150 items, the last 42 form a second layer.
        int columns = (int)((maxX - minX) / cell) + 1, rows = (int)((maxZ - minZ) / cell) + 1;
        for (int n = 0; n < count; n++)
        {
            int layer = n / (columns * rows);
            int slot = n % (columns * rows);
            // Odd layers shift by half a cell on both axes, which puts their items over the gaps
            // of the layer below.
            float x = minX + (slot % columns) * cell + (layer % 2) * cell * 0.5f;
            float z = minZ + (slot / columns) * cell + (layer % 2) * cell * 0.5f;
            // Jitter can push the first column and row past the edge, and the clamp holds them at
            // the limit.
            x = Math.Clamp(x + Jitter(0.05f), minX, maxX);
            z = Math.Clamp(z + Jitter(0.05f), minZ, maxZ);
            int kind = _random.Next(_kinds.Length);
            // The base height is about half the kind's thickness, so it rests near the felt: 0.07
            // for the puck, 0.062 for the ring, 0.095 for the pill. Ball and box share 0.14,
            // between their 0.15 and 0.13.
            float y = (kind == 2 ? 0.07f : kind == 3 ? 0.062f : kind == 4 ? 0.095f : 0.14f) + layer * 0.22f;
            // The small tilts are applied first and the turn about y last, so the turn changes the
            // direction of the lean but not its amount.
            var rotation = Matrix4x4.CreateRotationX(Jitter(0.35f)) * Matrix4x4.CreateRotationZ(Jitter(0.35f)) * Matrix4x4.CreateRotationY(Jitter(MathF.PI));
            var position = new Vector3(x, y, z);
            _items.Add(new Item
            {
                Kind = kind,
                Position = position,
                World = rotation * Matrix4x4.CreateTranslation(position),
                Outline = n % 41 == 7 ? 1f : 0f,
            });
        }
    }

    private float Jitter(float amount) => ((float)_random.NextDouble() * 2f - 1f) * amount;

    private void StartBurst()
    {
        _burstStart = _time;
        // Advanced before use, so the first burst has the colour of kind 1 and kind 0 comes fifth.
        _burstKind = (_burstKind + 1) % _kinds.Length;
        for (int i = 0; i < _burst.Length; i++)
        {
            float a = (float)_random.NextDouble() * MathF.Tau;
            float speed = 0.6f + (float)_random.NextDouble() * 0.9f;
            _burst[i] = new Particle
            {
                Start = new Vector3(1 * SlotWidth, 0.35f, SlotZ),
                Velocity = new Vector3(MathF.Cos(a) * speed, 1.2f + (float)_random.NextDouble() * 1.4f, MathF.Sin(a) * speed),
                Size = 0.05f + (float)_random.NextDouble() * 0.06f,
            };
        }
    }

    /// <summary>A tapped ball on its arc into slot 3, outlined the whole way, like a real tap.</summary>
    private void FillFlight(RenderList list)
    {
        const float duration = 0.5f;
        // Clamped, so after half a second the ball stays in its slot without an outline until the
        // next burst sends it off again. Halfway, the sine adds the full 0.9 to the height.
        float t = Math.Clamp((float)(_time - _burstStart) / duration, 0f, 1f);
        var from = new Vector3(0.35f, 0.3f, 0.55f);
        var to = new Vector3(0f, 0.26f, SlotZ);
        var at = Vector3.Lerp(from, to, t) + new Vector3(0f, MathF.Sin(t * MathF.PI) * 0.9f, 0f);
        float scale = 1f + (0.6f - 1f) * t;
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(t * 2f) * Matrix4x4.CreateTranslation(at);
        list.Meshes.Add(new MeshDraw { Mesh = _kinds[0], World = world, Tint = _kindColors[0], Outline = t < 1f ? 1f : 0f, ContactShadow = true });
    }

    private void FillBurst(RenderList list)
    {
        float t = (float)(_time - _burstStart);
        const float life = 0.8f;
        // Also covers the time before the first burst, when the particles are still all zero.
        if (t > life) return;
        var color = _kindColors[_burstKind];
        foreach (var p in _burst)
        {
            // The position comes straight from the burst's age, not from step-by-step movement, so
            // the path is the same at any frame rate.
            var pos = p.Start + p.Velocity * t + new Vector3(0f, -4.5f * t * t, 0f);
            float fade = 1f - t / life;
            list.Particles.Add(new ParticleDraw { Position = pos, Size = p.Size * (0.6f + 0.4f * fade), Color = color.WithAlpha(fade) });
        }
    }

    private void FillInterface(RenderList list)
    {
        // Sizes are laid out for 540 by 960 and scaled by the tighter axis. Positions still use
        // the real width and height, so spare room goes into the top bar, the banner and the gaps
        // between buttons.
        float s = MathF.Min(_width / 540f, _height / 960f);
        float w = _width, h = _height;
        var card = new Color(1f, 0.99f, 0.97f, 0.96f);
        var ink = new Color(0.22f, 0.20f, 0.28f);
        var accent = new Color(0.98f, 0.45f, 0.30f);

        // Top bar: level, clock, coins.
        float pad = 12 * s, barH = 64 * s;
        Rect(list, pad, pad, w - 2 * pad, barH, card, 22 * s, 10 * s);
        Text(list, "Level 1", pad + 18 * s, pad, 160 * s, barH, 30 * s, true, TextAlign.Left, ink);
        float clockW = 120 * s;
        Rect(list, w * 0.5f - clockW * 0.5f, pad + 10 * s, clockW, barH - 20 * s, new Color(0.93f, 0.92f, 0.98f), 22 * s, 0, 2 * s, new Color(0.75f, 0.72f, 0.9f));
        // The remainder is taken before the subtraction, so this counts from 83 (shown as 01:23)
        // down to 0 and starts over every 84 seconds. It also sets the fill of the bar below.
        int secs = 83 - (int)_time % 84;
        Text(list, $"{secs / 60:00}:{secs % 60:00}", w * 0.5f - clockW * 0.5f, pad + 10 * s, clockW, barH - 20 * s, 26 * s, true, TextAlign.Center, ink);
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Image, X = w * 0.5f - clockW * 0.5f + 14 * s, Y = pad + barH - 16 * s, Width = clockW - 28 * s, Height = 5 * s, Sprite = _bar, Fill = secs / 83f, Color = Color.White });
        float coinX = w - pad - 130 * s;
        Rect(list, coinX, pad + 12 * s, 118 * s, barH - 24 * s, new Color(1f, 0.95f, 0.80f), 20 * s, 0);
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Image, X = coinX + 4 * s, Y = pad + 14 * s, Width = barH - 28 * s, Height = barH - 28 * s, Sprite = _coin, Fill = 1, Color = Color.White });
        Text(list, "1250", coinX + 36 * s, pad + 12 * s, 74 * s, barH - 24 * s, 24 * s, true, TextAlign.Right, new Color(0.55f, 0.38f, 0.05f));

        // Targets under the bar.
        float tY = pad + barH + 10 * s, tW = 86 * s, tH = 56 * s;
        int[] targets = [0, 2, 4];
        int[] counts = [6, 9, 3];
        float tX = w * 0.5f - targets.Length * (tW + 8 * s) * 0.5f;
        for (int i = 0; i < targets.Length; i++)
        {
            float x = tX + i * (tW + 8 * s);
            Rect(list, x, tY, tW, tH, card, 18 * s, 6 * s);
            list.Ui.Add(new UiCommand { Kind = UiCommandKind.Image, X = x + 8 * s, Y = tY + 8 * s, Width = tH - 16 * s, Height = tH - 16 * s, Sprite = _kindIcons[targets[i]], Fill = 1, Color = Color.White });
            Text(list, counts[i].ToString(), x + tH - 8 * s, tY, tW - tH, tH, 26 * s, true, TextAlign.Center, ink);
        }

        // Power-ups and the main button above the banner strip.
        float bannerH = 54 * s;
        // At full scale the buttons start 150 above the bottom edge. Button, gap and label take 68
        // + 2 + 20 = 90, which ends exactly where the banner strip begins.
        float rowY = h - bannerH - 96 * s;
        float btn = 68 * s;
        string[] labels = ["Magnet", "Undo", "Shuffle", "Freeze"];
        Color[] tints = [new(0.95f, 0.36f, 0.36f), new(0.36f, 0.62f, 0.95f), new(0.55f, 0.80f, 0.35f), new(0.45f, 0.80f, 0.95f)];
        // Four buttons leave five equal gaps, counting the outer two; at a width of 540 each is
        // 53.6.
        float gap = (w - 4 * btn) / 5f;
        for (int i = 0; i < 4; i++)
        {
            float x = gap + i * (btn + gap);
            Rect(list, x, rowY, btn, btn, card, 22 * s, 8 * s);
            Rect(list, x + 10 * s, rowY + 10 * s, btn - 20 * s, btn - 20 * s, tints[i], 16 * s, 0);
            Text(list, labels[i], x - 6 * s, rowY + btn + 2 * s, btn + 12 * s, 20 * s, 15 * s, true, TextAlign.Center, ink);
            Rect(list, x + btn - 22 * s, rowY - 6 * s, 28 * s, 28 * s, accent, 14 * s, 0, 2 * s, Color.White);
            Text(list, "3", x + btn - 22 * s, rowY - 6 * s, 28 * s, 28 * s, 17 * s, true, TextAlign.Center, Color.White);
        }
        // Sits on the fourth button. The angle wraps at 360, one cycle every four seconds, and is
        // worked out in double so that it stays smooth as the clock grows.
        list.Ui.Add(new UiCommand
        {
            Kind = UiCommandKind.Image, X = gap + 3 * (btn + gap) + 18 * s, Y = rowY + 18 * s, Width = btn - 36 * s, Height = btn - 36 * s,
            Sprite = _star, Fill = 1, Rotation = (float)(_time * 90 % 360), Color = Color.White,
        });

        // Banner strip along the bottom edge.
        Rect(list, pad, h - bannerH - 6 * s, w - 2 * pad, bannerH, new Color(0.30f, 0.28f, 0.40f, 0.92f), 16 * s, 6 * s);
        Text(list, "Collect three of a kind!", pad, h - bannerH - 6 * s, w - 2 * pad, bannerH, 22 * s, false, TextAlign.Center, Color.White);

        // A start card with the accent button, floating over the board's upper part.
        float cardW = 300 * s, cardH = 150 * s, cardX = w * 0.5f - cardW * 0.5f, cardY = tY + tH + 24 * s;
        Rect(list, cardX, cardY, cardW, cardH, card, 28 * s, 16 * s);
        Text(list, "Ready?", cardX, cardY + 12 * s, cardW, 44 * s, 34 * s, true, TextAlign.Center, ink);
        Rect(list, cardX + 50 * s, cardY + 74 * s, cardW - 100 * s, 56 * s, accent, 28 * s, 6 * s);
        Text(list, "Play", cardX + 50 * s, cardY + 74 * s, cardW - 100 * s, 56 * s, 30 * s, true, TextAlign.Center, Color.White);
    }

    private static void Rect(RenderList list, float x, float y, float w, float h, Color color, float radius, float shadow, float outline = 0, Color outlineColor = default) =>
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = x, Y = y, Width = w, Height = h, Color = color, Radius = radius, Shadow = shadow, OutlineWidth = outline, OutlineColor = outlineColor });

    private static void Text(RenderList list, string text, float x, float y, float w, float h, float size, bool bold, TextAlign align, Color color) =>
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Text, Text = text, X = x, Y = y, Width = w, Height = h, FontSize = size, Bold = bold, Align = align, Color = color });

    /// <summary>
    /// Straight down onto the board, far enough that the board and the bars fit at any aspect;
    /// mirrored so world +x is screen right with +z up.
    /// </summary>
    private void UpdateCamera()
    {
        float aspect = (float)_width / _height;
        float minZ = Board.MinZ - BottomMargin, maxZ = Board.MaxZ + TopMargin;
        float centreZ = (minZ + maxZ) * 0.5f;
        float halfZ = (maxZ - minZ) * 0.5f, halfX = (Board.MaxX - Board.MinX) * 0.5f;
        float t = MathF.Tan(FieldOfViewY * 0.5f);
        // Takes the larger of the distances needed for depth and for width. At 540 by 960 they are
        // about 9.67 and 8.18, so depth decides; width takes over once the aspect falls below
        // about 0.475.
        float distance = MathF.Max(halfZ / t, halfX / (t * aspect));
        _camera = new Vector3(0f, distance, centreZ);
        // Looking down with +z up puts +x on the left, and the negative x scale turns that round.
        // A mirror also reverses the winding of triangles on screen.
        _view = Matrix4x4.CreateLookAt(_camera, new Vector3(0f, 0f, centreZ), Vector3.UnitZ) * Matrix4x4.CreateScale(-1f, 1f, 1f);
        _projection = Matrix4x4.CreatePerspectiveFieldOfView(FieldOfViewY, aspect, 0.5f, distance + 5f);
    }

    private static Sprite DiscSprite(string name, int size, Color color)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.5f - 1f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - size * 0.5f, dy = y + 0.5f - size * 0.5f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Opacity falls from 1 to 0 across one pixel at the radius, which smooths the edge.
            // The radius is a pixel short of the half size, so this ramp fits inside the sprite.
            float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
            // Lit from the upper left, like the board.
            float light = 1.05f - 0.35f * ((dx + dy) / (2f * r) + 0.5f);
            float rim = d > r - 4f ? 0.82f : 1f;
            int o = (y * size + x) * 4;
            // The light factor can exceed 1 towards the upper left, so the clamp stops a bright
            // channel from overflowing its byte. Colour is not multiplied by alpha.
            px[o] = (byte)Math.Clamp(color.R * 255 * light * rim, 0, 255);
            px[o + 1] = (byte)Math.Clamp(color.G * 255 * light * rim, 0, 255);
            px[o + 2] = (byte)Math.Clamp(color.B * 255 * light * rim, 0, 255);
            px[o + 3] = (byte)(a * 255);
        }
        return new Sprite(name, size, size, px);
    }

    private static Sprite BarSprite()
    {
        const int w = 64, h = 4;
        var px = new byte[w * h * 4];
        for (int x = 0; x < w; x++)
        for (int y = 0; y < h; y++)
        {
            int o = (y * w + x) * 4;
            float t = x / (w - 1f);
            // Runs from green on the left to orange on the right; dividing by w - 1 lets the last
            // column reach the end colour.
            px[o] = (byte)(120 + 120 * t); px[o + 1] = (byte)(200 - 60 * t); px[o + 2] = 110; px[o + 3] = 255;
        }
        return new Sprite("bar", w, h, px);
    }

    private static Sprite StarSprite()
    {
        const int size = 64;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - 32f, dy = y + 0.5f - 32f;
            float a = MathF.Atan2(dy, dx), d = MathF.Sqrt(dx * dx + dy * dy);
            // The outline's radius swings between 6 and 28 five times round the circle, making
            // five points, one of them along +x. The largest radius still fits the half size of
            // 32.
            float edge = 17f + 11f * MathF.Cos(5f * a);
            float alpha = Math.Clamp(edge - d + 0.5f, 0f, 1f);
            int o = (y * size + x) * 4;
            px[o] = 255; px[o + 1] = 255; px[o + 2] = 255; px[o + 3] = (byte)(alpha * 255);
        }
        return new Sprite("star", size, size, px);
    }
}
