using System.Numerics;
using Threefold.Engine.Hosting;
using Threefold.Engine.Input;
using Threefold.Engine.Rendering;
using Threefold.Engine.Scenes;
using Threefold.Engine.UI;
using Threefold.Tests.Support;

namespace Threefold.Tests.Engine.UI;

/// <summary>The keys' focus over buttons in a real interface tree: what can hold it, when its ring is drawn, a card opening on its main button.</summary>
public class FocusTests
{
    /// <summary>A row of three buttons (the middle one disabled) and, hidden, a card on a full-screen scrim with two buttons.</summary>
    private sealed class Scene
    {
        public EngineRig Rig = null!;
        public UiButton Left = null!, Disabled = null!, Right = null!, Keep = null!, Main = null!;
        public GameObject Card = null!;
        public readonly List<string> Clicks = new();

        public EngineHost Engine => Rig.Engine;
        public UiFocus Focus => Rig.Engine.Ui.Focus;

        public static Scene Build()
        {
            var s = new Scene();
            s.Rig = EngineRig.WithScene(e =>
            {
                var canvas = e.Canvas(reference: new Vector2(540, 960));
                s.Left = s.Button(canvas, "Left", new Vector2(100, 800));
                s.Disabled = s.Button(canvas, "Disabled", new Vector2(270, 800));
                s.Disabled.Interactable = false;
                s.Right = s.Button(canvas, "Right", new Vector2(460, 800));
                var scrim = canvas.Add<UiImage>("Scrim").Stretch();
                s.Card = scrim.GameObject;
                s.Keep = s.Button(scrim, "Keep", new Vector2(170, 480));
                s.Main = s.Button(scrim, "Main", new Vector2(370, 480));
                var onShow = s.Card.AddComponent<FocusOnShow>();
                // A hidden button first: the card opens on the first of its list that can be pressed.
                onShow.Main.AddRange([s.Disabled, s.Main]);
                s.Card.SetActive(false);
            });
            s.Engine.SetScreenSize(540, 960);
            s.Rig.DrawnFrame();
            return s;
        }

        private UiButton Button(Component parent, string name, Vector2 at)
        {
            var b = parent.Add<UiButton>(name);
            b.Place(Vector2.Zero, at, new Vector2(120, 80), new Vector2(0.5f, 0.5f));
            b.AddListener(() => Clicks.Add(name));
            return b;
        }

        public void Key(NavInput input)
        {
            Engine.QueueNavigation(input);
            Rig.DrawnFrame();
        }

        /// <summary>The rings the last drawn frame shows, as the rectangles they surround.</summary>
        public List<RectF> Rings()
        {
            var list = new RenderList();
            Engine.FillRenderList(list);
            var rings = new List<RectF>();
            foreach (var c in list.Ui)
                if (c.Kind == UiCommandKind.Rect && c.Color.A == 0f && c.OutlineColor == Focus.RingColor) rings.Add(new RectF(c.X, c.Y, c.Width, c.Height));
            return rings;
        }

        public bool RingAround(UiButton button) => Rings() is [var ring] && ring.Contains(button.ScreenRect.Center) &&
            ring.Width > button.ScreenRect.Width && ring.Height > button.ScreenRect.Height;
    }

    [Fact]
    public void The_first_key_shows_the_ring_the_directions_skip_what_cannot_be_pressed_and_a_moving_mouse_hides_it()
    {
        var s = Scene.Build();
        Assert.Empty(s.Rings());

        // Nothing held the focus: the first key puts it on what lies nearest the middle, and moves nothing yet.
        s.Key(NavInput.Right);
        Assert.True(s.Focus.RingShown);
        Assert.Same(s.Left, s.Focus.FocusedButton);
        Assert.True(s.RingAround(s.Left));
        // The disabled button between is passed over; past the last one, the row wraps.
        s.Key(NavInput.Right);
        Assert.Same(s.Right, s.Focus.FocusedButton);
        s.Key(NavInput.Right);
        Assert.Same(s.Left, s.Focus.FocusedButton);
        s.Key(NavInput.Left);
        Assert.Same(s.Right, s.Focus.FocusedButton);
        Assert.Empty(s.Clicks);

        // The mouse's first report of where it rests is no movement; moving it hides the ring, which the next key shows again where it was.
        s.Engine.QueuePointer(new PointerEvent(PointerAction.Move, new Vector2(10, 10)));
        s.Rig.DrawnFrame();
        Assert.True(s.Focus.RingShown);
        s.Engine.QueuePointer(new PointerEvent(PointerAction.Move, new Vector2(20, 10)));
        s.Rig.DrawnFrame();
        Assert.False(s.Focus.RingShown);
        Assert.Empty(s.Rings());
        s.Key(NavInput.Activate);
        Assert.Empty(s.Clicks);
        Assert.True(s.RingAround(s.Right));
        s.Key(NavInput.Activate);
        Assert.Equal(["Right"], s.Clicks);
        Assert.Same(s.Right, s.Engine.Pointer.LastPressedUi);
    }

    [Fact]
    public void A_card_opens_on_its_main_button_takes_the_focus_from_what_it_covers_and_gives_it_back_when_it_closes()
    {
        var s = Scene.Build();
        s.Key(NavInput.Up);
        Assert.Same(s.Left, s.Focus.FocusedButton);

        s.Card.SetActive(true);
        s.Rig.DrawnFrame();
        Assert.Same(s.Main, s.Focus.FocusedButton);
        Assert.True(s.RingAround(s.Main));
        // Covered by the card's scrim, the row takes no focus: the directions stay on the card.
        s.Key(NavInput.Down);
        Assert.Same(s.Keep, s.Focus.FocusedButton);
        s.Key(NavInput.Next);
        Assert.Same(s.Main, s.Focus.FocusedButton);
        s.Key(NavInput.Next);
        Assert.Same(s.Keep, s.Focus.FocusedButton);

        s.Card.SetActive(false);
        s.Rig.DrawnFrame();
        Assert.Same(s.Left, s.Focus.FocusedButton);
        Assert.True(s.RingAround(s.Left));
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void Enter_on_a_card_that_just_opened_presses_its_main_button_even_with_the_ring_hidden_and_a_button_that_goes_leaves_no_ring()
    {
        var s = Scene.Build();
        s.Card.SetActive(true);
        s.Rig.DrawnFrame();
        Assert.False(s.Focus.RingShown);
        s.Key(NavInput.Activate);
        Assert.Equal(["Main"], s.Clicks);

        // A focused button that is disabled or hidden meanwhile is never ringed; the focus moves on to the nearest.
        s.Key(NavInput.Left);
        Assert.Same(s.Keep, s.Focus.FocusedButton);
        s.Keep.Interactable = false;
        Assert.Empty(s.Rings());
        s.Rig.DrawnFrame();
        Assert.Same(s.Main, s.Focus.FocusedButton);
        s.Main.GameObject.SetActive(false);
        Assert.Empty(s.Rings());
        s.Key(NavInput.Activate);
        Assert.Equal(["Main"], s.Clicks);
    }

    /// <summary>Hides its object in the frame steps of the frame it is told to: a loading veil that goes after the focus step.</summary>
    private sealed class LiftLater : Component
    {
        public bool Lift;

        protected internal override void Update()
        {
            if (Lift) GameObject.SetActive(false);
        }
    }

    [Fact]
    public void A_card_under_a_veil_that_goes_during_a_frame_holds_the_focus_on_its_main_button_in_that_frame()
    {
        var s = Scene.Build();
        var canvas = s.Card.Transform.Parent!.GameObject;
        var veil = s.Engine.CreateObject("Veil", canvas.Transform).AddComponent<UiImage>();
        veil.Stretch();
        var lift = veil.GameObject.AddComponent<LiftLater>();
        s.Card.SetActive(true);
        s.Rig.DrawnFrame();
        // Nothing of the card can be pressed under the veil, so nothing holds the focus yet.
        Assert.Null(s.Focus.FocusedButton);

        lift.Lift = true;
        s.Rig.DrawnFrame();
        Assert.False(veil.GameObject.ActiveSelf);
        // The frame that showed the card pressable already has the focus on it, as the test hook and the ring read it.
        Assert.Same(s.Main, s.Focus.FocusedButton);
    }

    [Fact]
    public void A_card_that_opens_over_one_not_yet_focused_gives_the_focus_to_that_one_when_it_closes()
    {
        var s = Scene.Build();
        // An advert over everything, opened in the same frame as the card and so before the card took the focus.
        var canvas = s.Card.Transform.Parent!.GameObject;
        var ad = s.Engine.CreateObject("Ad", canvas.Transform).AddComponent<UiImage>();
        ad.Stretch();
        var close = s.Engine.CreateObject("AdClose", ad.Transform).AddComponent<UiButton>();
        close.Place(Vector2.Zero, new Vector2(470, 900), new Vector2(80, 80), new Vector2(0.5f, 0.5f));
        ad.GameObject.AddComponent<FocusOnShow>().Main.Add(close);
        ad.GameObject.SetActive(false);
        s.Rig.DrawnFrame();

        s.Card.SetActive(true);
        ad.GameObject.SetActive(true);
        s.Rig.DrawnFrame();
        Assert.Same(close, s.Focus.FocusedButton);

        ad.GameObject.SetActive(false);
        s.Rig.DrawnFrame();
        // The advert's hidden button keeps nothing; the card under it opens on its main button, and Enter presses it.
        Assert.Same(s.Main, s.Focus.FocusedButton);
        s.Key(NavInput.Activate);
        Assert.Equal(["Main"], s.Clicks);
    }
}
