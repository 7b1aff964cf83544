using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Engine.Input;

/// <summary>
/// What of an element's components the UI hit test needs (the first of each kind counts), noted as they are added,
/// so a hit test walking the tree reads them instead of looking through every element's components. Components
/// leave only with their object, so nothing needs taking out.
/// </summary>
internal sealed class HitParts
{
    public UiRect? Rect { get; private set; }
    public UiCanvas? Canvas { get; private set; }
    public VerticalLayout? Layout { get; private set; }
    public bool ScrollView { get; private set; }

    private UiImage? _image;
    private UiRawImage? _raw;
    private bool _control;

    /// <summary>Whether the element takes taps now: a control or a scroll view always, an image only while it is on and a target.</summary>
    public bool CatchesTaps => _control || ScrollView || (_image != null && _image.Enabled && _image.RaycastTarget)
        || (_raw != null && _raw.Enabled && _raw.RaycastTarget);

    /// <summary>How many of the object's own components could catch taps (images, scroll views, controls), whatever their state.</summary>
    public int Catchers { get; private set; }

    /// <summary>
    /// Notes a component just added to an object, if the hit test cares about its kind; true when it could catch
    /// taps, so the walk knows which parts of the tree can never be hit.
    /// </summary>
    public static bool Note(GameObject obj, Component component)
    {
        switch (component)
        {
            case UiRect c: Of(obj).Rect ??= c; return false;
            case UiImage c: Of(obj)._image ??= c; break;
            case UiRawImage c: Of(obj)._raw ??= c; break;
            case UiScrollView: Of(obj).ScrollView = true; break;
            case UiButton or UiToggle or UiSlider: Of(obj)._control = true; break;
            case UiCanvas c: Of(obj).Canvas ??= c; return false;
            case VerticalLayout c: Of(obj).Layout ??= c; return false;
            default: return false;
        }
        obj.HitParts!.Catchers++;
        return true;
    }

    private static HitParts Of(GameObject obj) => obj.HitParts ??= new HitParts();
}
