/*
 * Guards the redraw rule by comparing the engine's VisualVersion before and after a change to a
 * widget. One theory sets each property in DrawnProperties by reflection, and another runs the
 * methods in DrawnOperations. A reflection check then requires each public settable property
 * declared by a widget to be either in that table or in NotDrawn, so a new property can't be
 * forgotten. Widget builds the scene that both theories need, and the layout test covers the
 * opposite case, where reading must mark nothing.
 */
using System.Numerics;
using System.Reflection;
using Spadework.Engine.Graphics;
using Spadework.Engine.Hosting;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Engine.Tests.Ui;

/// <summary>The window redraws only when something marked the frame: every property it draws must mark, and only on a change.</summary>
public class DrawnPropertyTests
{
    /// <summary>
    /// One shared instance, because DrawnProperties builds its rows anew each time it is read.
    /// </summary>
    private static readonly Texture SomeTexture = new(1, 1, new byte[] { 1, 2, 3, 4 }, "t");

    /// <summary>Widget, property, and a value unlike the property's default.</summary>
    public static TheoryData<Type, string, object> DrawnProperties => new()
    {
        { typeof(UiText), nameof(UiText.Text), "hello" },
        { typeof(UiText), nameof(UiText.Color), Color.White },
        { typeof(UiText), nameof(UiText.FontSize), 31f },
        { typeof(UiText), nameof(UiText.Bold), true },
        { typeof(UiText), nameof(UiText.Align), TextAlign.Right },
        { typeof(UiText), nameof(UiText.VerticalAlign), VerticalAlign.Bottom },
        { typeof(UiText), nameof(UiText.WordWrap), true },
        { typeof(UiText), nameof(UiText.Shadow), true },
        { typeof(UiText), nameof(UiText.GivesWay), true },
        { typeof(UiImage), nameof(UiImage.Color), Color.Black },
        { typeof(UiImage), nameof(UiImage.Texture), SomeTexture },
        { typeof(UiImage), nameof(UiImage.CornerRadius), 12f },
        { typeof(UiImage), nameof(UiImage.OutlineColor), Color.Black },
        { typeof(UiImage), nameof(UiImage.OutlineWidth), 2f },
        { typeof(UiImage), nameof(UiImage.GradientBottom), Color.Black },
        { typeof(UiImage), nameof(UiImage.Bevel), new Bevel(0.1f, 0.9f) },
        { typeof(UiImage), nameof(UiImage.DropShadow), true },
        { typeof(UiRawImage), nameof(UiRawImage.Texture), SomeTexture },
        { typeof(UiRawImage), nameof(UiRawImage.Color), Color.Black },
        { typeof(UiButton), nameof(UiButton.Interactable), false },
        { typeof(UiButton), nameof(UiButton.Focused), true },
        { typeof(UiButton), nameof(UiButton.Look), new ButtonLook { PressedDarken = 0.5f } },
        { typeof(UiButton), nameof(UiButton.DrawnDisabled), true },
        { typeof(UiToggle), nameof(UiToggle.Focused), true },
        { typeof(UiSlider), nameof(UiSlider.Focused), true },
        { typeof(SpriteRenderer), nameof(SpriteRenderer.DrawOffset), new Vector2(0f, 0.2f) },
        { typeof(UiToggle), nameof(UiToggle.IsOn), true },
        { typeof(UiToggle), nameof(UiToggle.Interactable), false },
        { typeof(UiToggle), nameof(UiToggle.Look), new SwitchLook { On = Color.Black } },
        { typeof(UiSlider), nameof(UiSlider.Value), 40f },
        { typeof(UiSlider), nameof(UiSlider.MinValue), 10f },
        { typeof(UiSlider), nameof(UiSlider.MaxValue), 50f },
        { typeof(UiSlider), nameof(UiSlider.Interactable), false },
        { typeof(UiSlider), nameof(UiSlider.Look), new SliderLook { Fill = Color.Black } },
        { typeof(UiRect), nameof(UiRect.AnchorMin), new Vector2(0.2f, 0.2f) },
        { typeof(UiRect), nameof(UiRect.AnchorMax), new Vector2(0.8f, 0.8f) },
        { typeof(UiRect), nameof(UiRect.OffsetMin), new Vector2(3f, 4f) },
        { typeof(UiRect), nameof(UiRect.OffsetMax), new Vector2(-3f, -4f) },
        { typeof(UiRect), nameof(UiRect.PreferredHeight), 44f },
        { typeof(UiCanvas), nameof(UiCanvas.SortOrder), 7 },
        { typeof(VerticalLayout), nameof(VerticalLayout.Spacing), 3f },
        { typeof(VerticalLayout), nameof(VerticalLayout.PaddingTop), 5f },
        { typeof(VerticalLayout), nameof(VerticalLayout.PaddingSide), 6f },
        { typeof(VerticalLayout), nameof(VerticalLayout.DefaultItemHeight), 20f },
        { typeof(SpriteRenderer), nameof(SpriteRenderer.Sprite), new Sprite("s", SomeTexture) },
        { typeof(SpriteRenderer), nameof(SpriteRenderer.Color), Color.Black },
        { typeof(SpriteRenderer), nameof(SpriteRenderer.SortingOrder), 3 },
        { typeof(SpriteRenderer), nameof(SpriteRenderer.Size), new Vector2(2f, 3f) },
        { typeof(SpriteRenderer), nameof(SpriteRenderer.DrawOffset), new Vector2(0.1f, 0.2f) },
        { typeof(Component), nameof(Component.Enabled), false },
    };

    /// <summary>Settable properties the window never reads while drawing.</summary>
    private static readonly (Type Widget, string Property)[] NotDrawn =
    {
        (typeof(UiImage), nameof(UiImage.RaycastTarget)),
        (typeof(UiRawImage), nameof(UiRawImage.RaycastTarget)),
        (typeof(UiSlider), nameof(UiSlider.WholeNumbers)),
        (typeof(UiScrollView), nameof(UiScrollView.WheelStep)),
        (typeof(UiCanvas), nameof(UiCanvas.WorldCamera)),
        (typeof(UiButton), nameof(UiButton.IsDefault)),
    };

    /// <summary>
    /// Each row runs as its own test: the first assignment must raise VisualVersion, and repeating
    /// it with the same object must leave the version as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(DrawnProperties))]
    public void Setting_a_drawn_property_marks_the_frame_once_and_setting_it_again_does_not(Type widget, string property, object value)
    {
        using var host = new HeadlessHost();
        // Enabled is declared on Component itself, so that row borrows a UiText to have a real
        // widget to set it on.
        var component = Widget(host, widget == typeof(Component) ? typeof(UiText) : widget);
        var info = widget.GetProperty(property)!;
        // A row whose value equals the default would change nothing, and the next assertion would
        // wrongly blame the property. This stops such a row first.
        Assert.NotEqual(value, info.GetValue(component));

        long before = host.Engine.VisualVersion;
        info.SetValue(component, value);
        // Only growth is required, not exactly one step, so a setter may raise the version more
        // than once for one change.
        Assert.True(host.Engine.VisualVersion > before, $"{widget.Name}.{property} changed without marking the frame");

        long after = host.Engine.VisualVersion;
        info.SetValue(component, value);
        Assert.Equal(after, host.Engine.VisualVersion);
    }

    /// <summary>
    /// The text before the dot is more than a label: the test below uses it to find the widget
    /// type. The argument must differ from the widget's starting state, or there may be nothing to
    /// mark.
    /// </summary>
    public static TheoryData<string, Action<Component>> DrawnOperations => new()
    {
        { "UiToggle.SetIsOnWithoutNotify", c => ((UiToggle)c).SetIsOnWithoutNotify(true) },
        { "UiSlider.SetValueWithoutNotify", c => ((UiSlider)c).SetValueWithoutNotify(30f) },
        { "UiScrollView.ScrollTo", c => ((UiScrollView)c).ScrollTo(50f) },
        { "VerticalLayout.MarkDirty", c => ((VerticalLayout)c).MarkDirty() },
    };

    [Theory]
    [MemberData(nameof(DrawnOperations))]
    public void Operations_that_change_what_is_drawn_mark_the_frame(string operation, Action<Component> change)
    {
        using var host = new HeadlessHost();
        // "UiSlider.SetValueWithoutNotify" becomes "Spadework.Engine.Ui.UiSlider". GetType returns
        // null for an unknown name, so a row has to name a type of that namespace in the engine's
        // assembly.
        var type = typeof(UiText).Assembly.GetType("Spadework.Engine.Ui." + operation.Split('.')[0])!;
        var component = Widget(host, type);
        long before = host.Engine.VisualVersion;
        change(component);
        Assert.True(host.Engine.VisualVersion > before, operation + " changed what is drawn without marking the frame");
    }

    [Fact]
    public void Every_settable_property_of_a_widget_is_either_in_the_table_or_known_not_to_be_drawn()
    {
        // Tuples compare by value, so a type and property name found by reflection match the table
        // entry with the same pair.
        var listed = DrawnProperties.Select(row => ((Type)row[0], (string)row[1])).Concat(NotDrawn).ToHashSet();
        // SpriteRenderer is appended by name, which covers it whatever its namespace. Component
        // isn't a subclass of itself, so its own properties, such as Enabled, are not demanded
        // here.
        var widgets = typeof(UiText).Assembly.GetTypes()
            .Where(t => t.Namespace == "Spadework.Engine.Ui" && t.IsSubclassOf(typeof(Component)))
            .Append(typeof(SpriteRenderer));
        // DeclaredOnly reports a property at the type that declares it and not again at each
        // subclass; properties without a public setter are skipped. What is left are names such as
        // "UiText.Text", which the failing assertion shows. Such a property needs a row in
        // DrawnProperties, or in NotDrawn if drawing doesn't read it.
        var missing = widgets
            .SelectMany(t => t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .Where(p => p.SetMethod is { IsPublic: true })
                .Select(p => (t, p.Name)))
            .Where(entry => !listed.Contains(entry))
            .Select(entry => entry.t.Name + "." + entry.Name)
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Reading_a_layout_while_drawing_marks_nothing_even_when_it_is_worked_out_then()
    {
        using var host = new HeadlessHost();
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var list = host.Scene.CreateObject("List", canvas);
        list.AddComponent<UiRect>();
        list.AddComponent<VerticalLayout>();
        // ToList creates the three rows once; a lazy query would add more rows to the list each
        // time it was read.
        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var row = host.Scene.CreateObject("Row" + i, list);
            var rect = row.AddComponent<UiRect>();
            rect.PreferredHeight = 30f;
            return rect;
        }).ToList();
        host.Step();

        long before = host.Engine.VisualVersion;
        var first = rows.Select(r => r.Rect).ToList();
        var again = rows.Select(r => r.ScreenRect).ToList();
        Assert.Equal(before, host.Engine.VisualVersion);
        // Rows are 30 high with a gap of 8 between them, which puts them at 0, 38 and 76.
        Assert.Equal(new[] { 0f, 38f, 76f }, first.Select(r => r.Y));
        Assert.Equal(3, again.Count);

        rows[0].PreferredHeight = 50f;
        long marked = host.Engine.VisualVersion;
        Assert.True(marked > before);
        // No step comes between the new height and this read, so the layout has to be worked out
        // here: 50 plus the gap of 8 gives 58. The version must still be the one the setter left.
        Assert.Equal(58f, rows[1].Rect.Y);
        Assert.Equal(marked, host.Engine.VisualVersion);
    }

    /// <summary>
    /// Puts a widget of the given type under a canvas, on an object that already has a UiRect, and
    /// runs one frame. Callers read VisualVersion afterwards, so marks made while building don't
    /// count as theirs.
    /// </summary>
    private static Component Widget(HeadlessHost host, Type type)
    {
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var obj = host.Scene.CreateObject("Widget", canvas);
        obj.AddComponent<UiRect>();
        // ScrollTo needs something to scroll: 20 items of 40 make at least 800 units of content.
        // It is in place before the scroll view is added.
        if (type == typeof(UiScrollView))
        {
            var content = host.Scene.CreateObject("Content", obj);
            content.AddComponent<UiRect>();
            content.AddComponent<VerticalLayout>();
            for (int i = 0; i < 20; i++) host.Scene.CreateObject("Item" + i, content).AddComponent<UiRect>().PreferredHeight = 40f;
        }
        // The rect and the canvas already exist, so those are returned and not added twice. Other
        // types are known only at run time, so the generic AddComponent is closed over them by
        // reflection; EmptyTypes selects the overload without parameters.
        var component = type == typeof(UiRect) ? obj.GetComponent<UiRect>()!
            : type == typeof(UiCanvas) ? canvas.GetComponent<UiCanvas>()!
            : (Component)typeof(GameObject).GetMethod(nameof(GameObject.AddComponent), Type.EmptyTypes)!.MakeGenericMethod(type).Invoke(obj, null)!;
        host.Step();
        return component;
    }
}
