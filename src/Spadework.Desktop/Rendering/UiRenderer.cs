/*
 * Paints the UI of a frame, or lists where each element reaches and how it looks without painting.
 * Draw and Collect share Walk, which sets the pointer, origin, scale and canvas order in fields
 * and then recurses through DrawChildren and DrawElement. While Collect has set the mark list,
 * DrawElement hands over to Mark, which goes down to the children itself. The digest in Mark names
 * by hand what the painting methods read, so a property newly used in painting has to be added
 * there too. Because the walk keeps its state in fields, an instance can run one walk at a time.
 */
using System.Numerics;
using Raylib_cs;
using Spadework.Desktop.Platform;
using Spadework.Engine.Input;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;
using static Raylib_cs.Raylib;
using EngineColor = Spadework.Engine.Graphics.Color;

namespace Spadework.Desktop.Rendering;

/// <summary>
/// Draws the UI canvases over the world, each element in hierarchy order (parents under their children):
/// images, raw images, switches, sliders and texts, with button states, focus rings and scroll clipping.
/// How each looks (colours, bevels, shadows, state tints) is the elements' own properties, set by the game's theme.
/// </summary>
public sealed class UiRenderer
{
    private static readonly EngineColor Shadow = new(0f, 0f, 0f, 1f);

    private readonly GpuTextures _textures;
    private readonly ShapeDrawer _shapes;
    private readonly TextDrawer _text;

    /// <summary>
    /// Set by Walk, so ButtonTint may be called only during or after a walk.
    /// </summary>
    private PointerRouter _pointer = null!;
    private Vector2 _origin;
    /// <summary>
    /// Screen pixels per reference unit of the canvas being walked; Walk sets it before that
    /// canvas's children are visited.
    /// </summary>
    private float _scale;
    private int _canvasOrder;
    /// <summary>
    /// Not null only while Collect runs; this is what switches DrawElement from painting to
    /// marking.
    /// </summary>
    private List<UiMark>? _marks;
    /// <summary>
    /// The clip in force while collecting, in window pixels. Mark narrows it under a scroll view
    /// and puts it back afterwards.
    /// </summary>
    private Rectangle _markClip;

    public UiRenderer(GpuTextures textures, ShapeDrawer shapes, TextDrawer text)
    {
        _textures = textures;
        _shapes = shapes;
        _text = text;
    }

    public void Draw(DrawList list, PointerRouter pointer, Viewport viewport) => Walk(list, pointer, viewport);

    /// <summary>
    /// Walks the canvases as <see cref="Draw"/> would, drawing nothing: one mark per element with the screen box it
    /// can touch and a digest of how it looks, so two frames can be compared for what changed.
    /// </summary>
    public void Collect(DrawList list, PointerRouter pointer, Viewport viewport, List<UiMark> marks)
    {
        marks.Clear();
        _marks = marks;
        _markClip = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        try
        {
            Walk(list, pointer, viewport);
        }
        finally
        {
            // Reset even when the walk throws; otherwise the next Draw would still be marking and
            // would paint nothing.
            _marks = null;
        }
    }

    private void Walk(DrawList list, PointerRouter pointer, Viewport viewport)
    {
        _pointer = pointer;
        _origin = new Vector2(viewport.X, viewport.Y);
        for (int i = 0; i < list.CanvasCount; i++)
        {
            var canvas = list.Canvas(i);
            _scale = canvas.Scale;
            _canvasOrder = canvas.SortOrder;
            DrawChildren(canvas.GameObject, 1f);
        }
    }

    private void DrawChildren(GameObject parent, float alpha)
    {
        // Child order is paint order: a later sibling covers an earlier one.
        for (int i = 0; i < parent.ChildCount; i++) DrawElement(parent.GetChild(i), alpha);
    }

    private void DrawElement(GameObject obj, float alpha)
    {
        // Returning here leaves out the whole subtree, in both modes.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var rect = obj.GetComponent<UiRect>();
        if (rect == null)
        {
            // An element without a rect is a plain group: it paints nothing and gets no mark, but
            // its children still do.
            DrawChildren(obj, alpha);
            return;
        }
        var box = ToScreen(rect.Rect);
        var button = obj.GetComponent<UiButton>();
        // The fade goes into the alpha passed down, so a disabled button's label fades with it.
        // Fades multiply: 0.5 inside 0.5 gives 0.25.
        if (button != null && LooksDisabled(button)) alpha *= button.Look.DisabledAlpha;
        if (_marks != null)
        {
            Mark(obj, box, button, alpha);
            return;
        }

        // The order of the components below is their layering within one element: image, raw
        // image, switch, slider, text, then focus ring.
        var image = obj.GetComponent<UiImage>();
        if (image != null && image.Enabled) DrawImage(image, box, button, alpha);
        var raw = obj.GetComponent<UiRawImage>();
        if (raw != null && raw.Enabled && raw.Texture != null && _textures.TryGet(raw.Texture, box.Width, box.Height, out var rawTexture))
            DrawTexturePro(rawTexture, new Rectangle(0, 0, rawTexture.Width, rawTexture.Height), box, Vector2.Zero, 0f, raw.Color.FadeBy(alpha).ToRay());
        var toggle = obj.GetComponent<UiToggle>();
        if (toggle != null && toggle.Enabled) DrawSwitch(toggle, alpha);
        var slider = obj.GetComponent<UiSlider>();
        if (slider != null && slider.Enabled) DrawSlider(slider, box, alpha);
        var text = obj.GetComponent<UiText>();
        if (text != null && text.Enabled)
            _text.Draw(text.Text, box, text.DrawnPixels(_scale), text.Bold, text.Align, text.VerticalAlign, text.Color.FadeBy(alpha), text.Shadow, text.WordWrap);
        // At scale 1 the gap and the width are 3 pixels each, so a 200 x 50 box gets a 212 x 62
        // ring, and the 6 added to the corner radius keeps its curve parallel to the box. The
        // colour comes from the first of button, toggle and slider that exists; the slider cannot
        // be null when reached, since one of the three is focused.
        if (button is { Focused: true } || toggle is { Focused: true } || slider is { Focused: true })
        {
            float gap = MathF.Round(3f * _scale), width = MathF.Max(2f, MathF.Round(3f * _scale));
            var ring = new Rectangle(box.X - gap - width, box.Y - gap - width, box.Width + 2 * (gap + width), box.Height + 2 * (gap + width));
            _shapes.Ring(ring, ((image?.CornerRadius ?? 0f) + 6f) * _scale, width, (button?.Look.FocusRing ?? toggle?.Look.FocusRing ?? slider!.Look.FocusRing).FadeBy(alpha));
        }

        if (obj.GetComponent<UiScrollView>() is { Enabled: true })
        {
            // Pushed after the element's own drawing, so the box clips the children but not the
            // scroll view's own image or ring.
            PushClip(box);
            DrawChildren(obj, alpha);
            PopClip();
        }
        else
        {
            DrawChildren(obj, alpha);
        }
    }

    private void Mark(GameObject obj, Rectangle box, UiButton? button, float alpha)
    {
        // HashCode is seeded anew in each process and depends on the order of adding, so digests
        // compare only within one run.
        var look = new HashCode();
        look.Add(box.X); look.Add(box.Y); look.Add(box.Width); look.Add(box.Height);
        look.Add(alpha); look.Add(_scale); look.Add(_canvasOrder);
        if (obj.GetComponent<UiImage>() is { Enabled: true } image)
        {
            // The tinted colour is hashed, not the plain one, so a hover or a press changes the
            // digest without the pointer being hashed.
            look.Add(button != null ? ButtonTint(button, image.Color) : image.Color);
            look.Add(image.Texture); look.Add(image.Texture?.Version ?? 0);
            look.Add(image.CornerRadius); look.Add(image.OutlineColor); look.Add(image.OutlineWidth); look.Add(image.GradientBottom);
            look.Add(image.Bevel); look.Add(image.DropShadow);
        }
        if (obj.GetComponent<UiRawImage>() is { Enabled: true } raw) { look.Add(raw.Texture); look.Add(raw.Texture?.Version ?? 0); look.Add(raw.Color); }
        if (obj.GetComponent<UiToggle>() is { Enabled: true } toggle)
        {
            look.Add(toggle.IsOn); look.Add(toggle.Interactable); look.Add(toggle.Look);
            // DrawSwitch paints at the child's box, so a moved or hidden child must change the
            // toggle's own digest.
            var knob = toggle.GameObject.FindChild("Switch")?.GetComponent<UiRect>();
            if (knob != null) { var r = knob.Rect; look.Add(r.X); look.Add(r.Y); look.Add(r.Width); look.Add(r.Height); look.Add(knob.GameObject.ActiveSelf); }
        }
        if (obj.GetComponent<UiSlider>() is { Enabled: true } slider) { look.Add(slider.Normalized); look.Add(slider.Interactable); look.Add(slider.Look); }
        if (obj.GetComponent<UiText>() is { Enabled: true } text)
        {
            look.Add(text.Text); look.Add(text.Color); look.Add(text.FontSize); look.Add(text.Bold);
            look.Add(text.Align); look.Add(text.VerticalAlign); look.Add(text.Shadow); look.Add(text.WordWrap); look.Add(text.GivesWay);
        }
        look.Add(button?.Focused ?? false); look.Add(button?.Look);
        look.Add(button?.DrawnDisabled ?? false);
        look.Add(obj.GetComponent<UiToggle>()?.Focused ?? false);
        look.Add(obj.GetComponent<UiSlider>()?.Focused ?? false);

        // Shadows, focus rings, knobs and text may reach a little past the box.
        float margin = MathF.Ceiling(16f * _scale);
        // At scale 1 the margin is 16 pixels, while the focus ring reaches 6 past the box and the
        // drop shadow 10 below it (6 of growth and 4 of shift).
        var reach = new Rectangle(box.X - margin, box.Y - margin, box.Width + 2 * margin, box.Height + 2 * margin);
        _marks!.Add(new UiMark(obj, Scissor.Intersect(reach, _markClip), look.ToHashCode()));

        var outer = _markClip;
        // Narrowed only after the element's own mark is added, matching the painting, where the
        // scroll view itself is not clipped by its box.
        if (obj.GetComponent<UiScrollView>() is { Enabled: true }) _markClip = Scissor.Intersect(box, _markClip);
        DrawChildren(obj, alpha);
        _markClip = outer;
    }

    private void DrawImage(UiImage image, Rectangle box, UiButton? button, float alpha)
    {
        var color = image.Color;
        if (button != null) color = ButtonTint(button, color);
        color = color.FadeBy(alpha);
        // A clear fill with a visible outline goes on, as the outline still has to be drawn.
        if (color.A <= 0f && image.OutlineColor.A <= 0f) return;

        // A textured image ends here, without corners, bevel, shadow or outline. When no texture
        // is obtained, the flat fill below is drawn instead.
        if (image.Texture != null && _textures.TryGet(image.Texture, box.Width, box.Height, out var texture))
        {
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), box, Vector2.Zero, 0f, color.ToRay());
            return;
        }

        float radius = image.CornerRadius * _scale;
        EngineColor? bottom = image.GradientBottom.A > 0f ? image.GradientBottom.FadeBy(alpha) : null;
        // A set gradient wins over the bevel. Bevel and shadow need a nearly opaque fill, so both
        // drop out while an element is faded. The bottom colour is taken first, before the fill is
        // lightened.
        if (bottom == null && !image.Bevel.IsNone && color.A >= 0.99f)
        {
            bottom = color.Darken(image.Bevel.Darken);
            color = color.Lighten(image.Bevel.Lighten);
        }
        if (image.DropShadow && color.A >= 0.99f) DrawDropShadow(box, radius, alpha);

        // A wanted outline is at least one pixel: width 1 at scale 0.3 rounds to 0 and is raised
        // to 1.
        float outline = image.OutlineWidth > 0f && image.OutlineColor.A > 0f ? MathF.Max(1f, MathF.Round(image.OutlineWidth * _scale)) : 0f;
        if (outline > 0f)
        {
            // The fill stops under the middle of the outline so it cannot show outside it: an
            // outline of 3 insets by 1, one of 1 by 0.
            float inset = MathF.Floor(outline / 2f);
            var inner = new Rectangle(box.X + inset, box.Y + inset, box.Width - 2 * inset, box.Height - 2 * inset);
            _shapes.FillRounded(inner, MathF.Max(0f, radius - inset), color, bottom);
            _shapes.Ring(box, radius, outline, image.OutlineColor.FadeBy(alpha));
        }
        else
        {
            _shapes.FillRounded(box, radius, color, bottom);
        }
    }

    private void DrawDropShadow(Rectangle box, float radius, float alpha)
    {
        float step = MathF.Max(1f, MathF.Round(2f * _scale));
        // Three faint layers, largest first, overlap so the shadow darkens towards the box. At
        // scale 1 they grow by 6, 4 and 2 pixels, each shifted down by 4.
        for (int k = 3; k >= 1; k--)
        {
            float grow = step * k;
            var r = new Rectangle(box.X - grow, box.Y - grow + step * 2f, box.Width + 2 * grow, box.Height + 2 * grow);
            _shapes.FillRounded(r, radius + grow, Shadow.FadeBy(0.07f * alpha));
        }
    }

    private EngineColor ButtonTint(UiButton button, EngineColor color)
    {
        var states = button.Look;
        // Disabled comes before pressed and hovered. This alpha multiplies with the fade
        // DrawElement already applied for the same button.
        if (LooksDisabled(button))
            return color.Desaturate(states.DisabledDesaturate) with { A = color.A * states.DisabledFillAlpha };
        // Judged on the colour before tint and fade, so a solid button in a fading panel keeps its
        // solid treatment.
        bool seeThrough = color.A < states.SeeThroughBelow;
        if (_pointer.PressedButton == button)
        {
            color = color.Darken(states.PressedDarken);
            return seeThrough ? color with { A = MathF.Min(1f, color.A * states.PressedAlphaGain) } : color;
        }
        if (_pointer.HoveredButton == button)
        {
            // Solid fills (Play, Confirm bid, Continue) need a clearer lift than the see-through ones to read as hovered.
            color = color.Lighten(seeThrough ? states.HoverLighten : states.SolidHoverLighten);
            return seeThrough ? color with { A = MathF.Min(1f, color.A * states.HoverAlphaGain) } : color;
        }
        return color;
    }

    private static bool LooksDisabled(UiButton button) => !button.Interactable || !button.Enabled || button.DrawnDisabled;

    private void DrawSwitch(UiToggle toggle, float alpha)
    {
        var knob = toggle.GameObject.FindChild("Switch")?.GetComponent<UiRect>();
        if (knob == null || !knob.GameObject.ActiveSelf) return;
        // Changes the local alpha only, so the toggle's text and children are not dimmed by it.
        if (!toggle.Interactable) alpha *= toggle.Look.DisabledAlpha;
        var pill = ToScreen(knob.Rect);
        _shapes.FillRounded(pill, pill.Height / 2f, (toggle.IsOn ? toggle.Look.On : toggle.Look.Off).FadeBy(alpha));
        // A 60 x 30 pill at scale 1 gets a knob of radius 12, centred 45 pixels from the left when
        // on and 15 when off.
        float radius = pill.Height / 2f - MathF.Max(2f, 3f * _scale);
        float cx = toggle.IsOn ? pill.X + pill.Width - pill.Height / 2f : pill.X + pill.Height / 2f;
        var centre = new Vector2(cx, pill.Y + pill.Height / 2f);
        _shapes.Disc(centre + new Vector2(0f, MathF.Max(1f, _scale)), radius, Shadow.FadeBy(0.22f * alpha));
        _shapes.Disc(centre, radius, EngineColor.White.FadeBy(alpha));
    }

    private void DrawSlider(UiSlider slider, Rectangle box, float alpha)
    {
        var sliderLook = slider.Look;
        if (!slider.Interactable) alpha *= sliderLook.DisabledAlpha;
        float trackHeight = MathF.Max(4f, MathF.Round(8f * _scale));
        float midY = box.Y + box.Height / 2f;
        var track = Snap(new Rectangle(box.X, midY - trackHeight / 2f, box.Width, trackHeight));
        _shapes.FillRounded(track, trackHeight / 2f, sliderLook.Track.FadeBy(alpha));
        // Clamped so the knob's centre stays on the track: 0.25 of a 200 pixel box puts it 50
        // pixels in.
        float knobX = box.X + box.Width * Math.Clamp(slider.Normalized, 0f, 1f);
        var filled = Snap(new Rectangle(track.X, track.Y, knobX - track.X, track.Height));
        _shapes.FillRounded(filled, trackHeight / 2f, sliderLook.Fill.FadeBy(alpha));
        float knob = 12f * _scale;
        var centre = new Vector2(knobX, midY);
        _shapes.Disc(centre + new Vector2(0f, MathF.Max(1f, _scale)), knob, Shadow.FadeBy(0.2f * alpha));
        _shapes.Disc(centre, knob, sliderLook.Fill.FadeBy(alpha));
        // The smaller white disc leaves a rim of the fill colour, 3 pixels wide at scale 1 (radius
        // 12 against 9).
        _shapes.Disc(centre, knob - MathF.Max(2f, 3f * _scale), EngineColor.White.FadeBy(alpha));
    }

    /// <summary>Reference units to whole screen pixels (edges rounded, so neighbouring boxes meet exactly).</summary>
    private Rectangle ToScreen(RectF r)
    {
        // Edges are rounded, not sizes: at scale 1.5, spans 0 to 3 and 3 to 6 become 0 to 4 and 4
        // to 9, sharing the edge at 4 (halves round to even).
        float x0 = MathF.Round(r.X * _scale + _origin.X), y0 = MathF.Round(r.Y * _scale + _origin.Y);
        float x1 = MathF.Round(r.Right * _scale + _origin.X), y1 = MathF.Round(r.Bottom * _scale + _origin.Y);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static Rectangle Snap(Rectangle r)
    {
        // The same edge rounding for boxes already in pixels; a negative size becomes zero.
        float x0 = MathF.Round(r.X), y0 = MathF.Round(r.Y), x1 = MathF.Round(r.X + r.Width), y1 = MathF.Round(r.Y + r.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private static void PushClip(Rectangle box) => Scissor.Push(box);

    private static void PopClip() => Scissor.Pop();
}
