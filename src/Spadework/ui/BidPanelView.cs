using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Ui;

/// <summary>
/// The bid panel's buttons where the bidding step looks for them: the increment button at its path, the decrement
/// button by child position (the panel's first child, its second child, that one's third child), which is the
/// object at "Panel_BidChild/Panel_Content/Button_BidMinus".
/// </summary>
public readonly struct BidPanelView
{
    public const string PlusPath = "Panel_BidChild/Panel_Content/Button_BidPlus";
    public const string MinusPath = "Panel_BidChild/Panel_Content/Button_BidMinus";
    public const string PlusName = "Button_BidPlus";

    public BidPanelView(GameObject panel) => Panel = panel;

    public GameObject Panel { get; }

    public UiButton Plus => Panel.Find(PlusPath)!.GetRequiredComponent<UiButton>();

    public UiButton Minus => Panel.GetChild(0).GetChild(1).GetChild(2).GetRequiredComponent<UiButton>();
}
