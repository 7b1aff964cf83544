using System.Numerics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.Scene;

/// <summary>Statistics: the values sit at "Panel_InformationListChild/Panel_Content/Image_*/Text".</summary>
public static class StatisticsPanel
{
    public sealed record Parts(GameObject Panel, UiButton Close);

    public static Parts Build(GameObject canvas)
    {
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Statistics", "Panel_InformationListChild", new Vector2(400, 400));
        UiFactory.Text(box, "Text_Title", "Statistics", Theme.TitleSize, Theme.Ink, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(360, 40), new Vector2(0, 36));

        var content = UiFactory.Node(box, "Panel_Content");
        content.Rect().Stretch(24, 76, 24, 90);
        Entry(content, "Image_TotalGames", "Games played", 0);
        Entry(content, "Image_WinGames", "Games won", 1);
        Entry(content, "Image_HighestBid", "Highest bid made", 2);

        var close = UiFactory.Button(box, "Button_Close", "Close", UiFactory.ButtonStyle.Primary);
        close.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(180, 50), new Vector2(0, -38));

        panel.SetActive(false);
        return new Parts(panel, close);
    }

    private static void Entry(GameObject content, string name, string label, int index)
    {
        var entry = UiFactory.Panel(content, name, index % 2 == 0 ? Theme.RowTint : Theme.Cream, 10f);
        var rect = entry.Rect();
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 0);
        rect.OffsetMin = new Vector2(0, index * 74);
        rect.OffsetMax = new Vector2(0, index * 74 + 64);
        UiFactory.Text(entry, "Label", label, Theme.BodySize, Theme.Ink, TextAlign.Left).GameObject.Rect().Stretch(left: 18, right: 100);
        UiFactory.Text(entry, "Text", "0", 30f, Theme.EmeraldDark, TextAlign.Right, bold: true).GameObject.Rect().Stretch(right: 18, left: 220);
    }
}
