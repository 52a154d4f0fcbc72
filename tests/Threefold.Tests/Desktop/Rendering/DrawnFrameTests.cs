/*
 * Tests DrawnFrame, which keeps the last frame drawn and tells whether the next one differs in
 * nothing, in the interface alone, or in the scene. Remember stores a frame with its size, Compare
 * sets another against it, and Forget drops it. Frame builds a list with at least one draw of each
 * kind, and the tests change one thing in it at a time. The fields to change are found by
 * reflection, so a field added to a draw is tested without a new row, provided Changed knows its
 * type.
 */
using System.Numerics;
using System.Reflection;
using Threefold.Desktop.Rendering;
using Threefold.Engine.Rendering;

namespace Threefold.Tests.Desktop.Rendering;

public class DrawnFrameTests
{
    private const int W = 360, H = 640;

    /// <summary>
    /// The two meshes share their vertices and differ in name and index order, so one can replace
    /// the other as a changed mesh.
    /// </summary>
    private static readonly Mesh Square = new("square", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 2]);
    private static readonly Mesh OtherSquare = new("other", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 2, 1]);

    /// <summary>A frame with one of everything a frame can hold.</summary>
    private static RenderList Frame(Sprite picture, Sprite icon)
    {
        var list = new RenderList
        {
            View = Matrix4x4.CreateLookAt(new Vector3(0, 5, 2), Vector3.Zero, Vector3.UnitY),
            Projection = Matrix4x4.CreatePerspectiveFieldOfView(0.8f, W / (float)H, 0.1f, 50f),
            CameraPosition = new Vector3(0, 5, 2),
        };
        list.Meshes.Add(new MeshDraw { Mesh = Square, World = Matrix4x4.CreateTranslation(0.5f, 0f, 0f), Tint = Color.White, Outline = 0.3f, ContactShadow = true, Flash = 0.1f });
        list.Particles.Add(new ParticleDraw { Position = Vector3.UnitY, Size = 0.1f, Color = Color.White, Shape = ParticleShape.Star, Rotation = 0.2f });
        list.Pictures.Add(new PictureDraw { Sprite = picture, World = Matrix4x4.Identity, Uv = new Vector4(0, 0, 1, 1), Tint = Color.White });
        // The order of these commands matters to the tests below: the text at index 1 gets other
        // words, and the image at index 2 is removed.
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Rect, X = 10, Y = 10, Width = 100, Height = 40, Color = Color.White, Radius = 8, Shadow = 4, OutlineWidth = 2, OutlineColor = Color.Black, Arc = 0.5f });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Text, X = 10, Y = 60, Width = 100, Height = 40, Text = "1:23", FontSize = 20, Bold = true, Align = TextAlign.Center, Color = Color.Black });
        list.Ui.Add(new UiCommand { Kind = UiCommandKind.Image, X = 120, Y = 10, Width = 40, Height = 40, Sprite = icon, Fill = 1f, Rotation = 15f });
        return list;
    }

    /// <summary>
    /// A new object on each call. Tests that want two equal frames make their sprites once and pass
    /// the same ones to both.
    /// </summary>
    private static Sprite Dot(string name) => new(name, 1, 1, [255, 255, 255, 255]);

    /// <summary>A value of the field's type that differs from <paramref name="value"/>.</summary>
    private static object Changed(object? value, Type type) => value switch
    {
        float f => f + 1f,
        bool b => !b,
        Vector2 v => v + Vector2.One,
        Vector3 v => v + Vector3.One,
        Vector4 v => v + Vector4.One,
        Matrix4x4 m => m with { M42 = m.M42 + 1f },
        Color c => c with { R = c.R * 0.5f + 0.1f },
        string s => s + "0",
        Mesh => OtherSquare,
        Sprite => Dot("another"),
        Enum e => Enum.ToObject(type, (Convert.ToInt32(e) + 1) % Enum.GetValues(type).Length),
        null when type == typeof(string) => "text",
        null when type == typeof(Sprite) => Dot("another"),
        null when type == typeof(Mesh) => OtherSquare,
        _ => throw new NotSupportedException($"no changed value for a {type.Name}: give the test one, so that the field is compared"),
    };

    /// <summary>Every field of a frame and of every draw in it: a frame that differs in any of them is not the frame kept.</summary>
    public static TheoryData<string, FrameChange> Fields()
    {
        var data = new TheoryData<string, FrameChange>();
        // Fields of a generic type, such as the lists of draws, are left out here; the loop below
        // covers the fields of what they hold.
        foreach (var f in typeof(RenderList).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.FieldType.IsGenericType) data.Add($"{nameof(RenderList)}.{f.Name}", FrameChange.Scene);
        // A change in a UiCommand is expected to cost the interface alone; the other three kinds
        // belong to the scene.
        foreach (var (type, change) in new[] { (typeof(MeshDraw), FrameChange.Scene), (typeof(ParticleDraw), FrameChange.Scene), (typeof(PictureDraw), FrameChange.Scene), (typeof(UiCommand), FrameChange.Interface) })
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                data.Add($"{type.Name}.{f.Name}", change);
        return data;
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void A_frame_that_differs_in_any_field_is_drawn_again(string field, FrameChange expected)
    {
        var (picture, icon) = (Dot("picture"), Dot("icon"));
        var kept = new DrawnFrame();
        kept.Remember(Frame(picture, icon), W, H);
        var next = Frame(picture, icon);
        // The two lists were built separately, so None shows that their contents are compared and
        // not the list objects. It also proves that a difference found later comes from the one
        // field changed.
        Assert.Equal(FrameChange.None, kept.Compare(next, W, H));

        // "MeshDraw.Tint" splits into the owner MeshDraw and the field Tint.
        var owner = field[..field.IndexOf('.')];
        var name = field[(field.IndexOf('.') + 1)..];
        if (owner == nameof(RenderList))
        {
            var f = typeof(RenderList).GetField(name)!;
            f.SetValue(next, Changed(f.GetValue(next), f.FieldType));
        }
        else
        {
            // The draw of that kind whose field differs: every command for the interface, in case a field means nothing to one kind.
            void Change<T>(List<T> items) where T : struct
            {
                for (int i = 0; i < items.Count; i++)
                {
                    // The draws are structs. SetValue changes the boxed copy, which then has to be
                    // written back into the list; calling it on items[i] directly would change a
                    // copy that is thrown away.
                    object boxed = items[i];
                    var f = typeof(T).GetField(name)!;
                    f.SetValue(boxed, Changed(f.GetValue(boxed), f.FieldType));
                    items[i] = (T)boxed;
                }
            }
            switch (owner)
            {
                case nameof(MeshDraw): Change(next.Meshes); break;
                case nameof(ParticleDraw): Change(next.Particles); break;
                case nameof(PictureDraw): Change(next.Pictures); break;
                default: Change(next.Ui); break;
            }
        }
        Assert.Equal(expected, kept.Compare(next, W, H));
    }

    [Fact]
    public void New_pixels_in_a_sprite_a_resize_or_one_draw_more_or_less_change_the_frame()
    {
        var (picture, icon) = (Dot("picture"), Dot("icon"));
        var kept = new DrawnFrame();
        // With nothing remembered yet, the whole scene counts as changed.
        Assert.Equal(FrameChange.Scene, kept.Compare(Frame(picture, icon), W, H));
        kept.Remember(Frame(picture, icon), W, H);

        // The sprite object stays the same and only its pixels are marked as new, so comparing
        // references would miss it. The icon is used by the interface alone, the picture by the
        // scene. Remembering the frame after each step keeps one change from hiding the next.
        icon.MarkChanged();
        Assert.Equal(FrameChange.Interface, kept.Compare(Frame(picture, icon), W, H));
        kept.Remember(Frame(picture, icon), W, H);
        picture.MarkChanged();
        Assert.Equal(FrameChange.Scene, kept.Compare(Frame(picture, icon), W, H));
        kept.Remember(Frame(picture, icon), W, H);

        // Width and height are swapped, which stands for a resize while the list stays the same.
        Assert.Equal(FrameChange.Scene, kept.Compare(Frame(picture, icon), H, W));
        var more = Frame(picture, icon);
        more.Meshes.Add(more.Meshes[0]);
        Assert.Equal(FrameChange.Scene, kept.Compare(more, W, H));
        var fewer = Frame(picture, icon);
        // Removes the image command, the last one, so the commands that remain still match the
        // kept ones.
        fewer.Ui.RemoveAt(2);
        Assert.Equal(FrameChange.Interface, kept.Compare(fewer, W, H));

        kept.Forget();
        Assert.Equal(FrameChange.Scene, kept.Compare(Frame(picture, icon), W, H));
    }

    [Fact]
    public void Comparing_and_keeping_frames_allocates_nothing_once_warm()
    {
        var (picture, icon) = (Dot("picture"), Dot("icon"));
        var a = Frame(picture, icon);
        var b = Frame(picture, icon);
        // The frames differ in one text, "1:22" against "1:23", as with a clock that ticks.
        b.Ui[1] = b.Ui[1] with { Text = "1:22" };
        var kept = new DrawnFrame();
        // Three rounds let the kept buffers grow and one-time costs pass before the counting
        // starts.
        for (int i = 0; i < 3; i++)
        {
            kept.Compare(a, W, H);
            kept.Remember(a, W, H);
        }
        int interfaceChanges = 0;
        // The counter covers this thread alone, so tests running beside this one do not disturb
        // it. The assertions come after the second reading, because they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // The warm-up ended with a remembered, so b goes first. Each pass then meets the other
            // frame, and all 1000 are interface changes; starting with a would give 999.
            var list = i % 2 == 0 ? b : a;
            if (kept.Compare(list, W, H) == FrameChange.Interface) interfaceChanges++;
            kept.Remember(list, W, H);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1000, interfaceChanges);
        Assert.Equal(0, allocated);
    }
}
