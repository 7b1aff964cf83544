/*
 * Builds the statistics overlay, hidden, and returns the objects that later code fills. Build puts
 * three counters at the top, then calls BuildHistory for the tiles, chart and reset controls,
 * which come back as HistoryParts inside Parts. The chart is only prepared here: bars, zero line
 * and game numbers are created without a position, and the bars and numbers start inactive. Sizes
 * are fixed numbers worked out for a 440 x 630 box, so moving one block means checking those below
 * it.
 */
using System.Numerics;
using Spadework.Engine.Graphics;
using Spadework.Engine.Scene;
using Spadework.Engine.Ui;

namespace Spadework.SceneSetup;

/// <summary>
/// Statistics: the three counters sit at "Panel_InformationListChild/Panel_Content/Image_*/Text"; below them what the
/// history of finished games tells (win rate, bids made, average and best total), a chart of the last totals, and
/// the history's reset with its confirmation inside the panel.
/// </summary>
public static class StatisticsPanel
{
    /// <summary>
    /// Sets the number of bar objects and of number labels built, and the count named in the
    /// chart's caption, so the three stay in step.
    /// </summary>
    public const int ChartBars = 20;

    /// <summary>The chart's axis names every this many games (and the latest).</summary>
    public const int NumberEvery = 5;

    /// <summary>
    /// Bars and GameNumbers both hold ChartBars elements, so one index serves a bar and the number
    /// under it. Many members share a type, so a swapped argument would still compile.
    /// </summary>
    public sealed record HistoryParts(
        UiText WinRate,
        UiText BidsMade,
        UiText Average,
        UiText Best,
        GameObject Chart,
        UiImage[] Bars,
        UiImage ZeroLine,
        UiText ChartTop,
        UiText ChartBottom,
        UiText ChartEmpty,
        UiText[] GameNumbers,
        UiButton Reset,
        GameObject Confirm,
        UiText ConfirmText,
        UiButton ConfirmClear,
        UiButton ConfirmKeep);

    public sealed record Parts(GameObject Panel, UiButton Close, HistoryParts History);

    public static Parts Build(GameObject canvas)
    {
        var (panel, box) = UiFactory.Overlay(canvas, "Panel_Statistics", "Panel_InformationListChild", new Vector2(440, 630));
        UiFactory.Text(box, "Text_Title", "Statistics", Theme.TitleSize, Theme.Ink, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(360, 40), new Vector2(0, 30));

        var content = UiFactory.Node(box, "Panel_Content");
        // Leaves 630 - 56 - 424 = 150 of height, just enough for three entries 46 high at steps of
        // 52: the last runs from 104 to 150.
        content.Rect().Stretch(24, 56, 24, 424);
        Entry(content, "Image_TotalGames", "Games played", 0);
        Entry(content, "Image_WinGames", "Games won", 1);
        Entry(content, "Image_HighestBid", "Highest bid made", 2);

        // The counters end at 206 in the box, so starting at 214 leaves a gap of 8.
        var history = BuildHistory(box, top: 214);

        var close = UiFactory.Button(box, "Button_Close", "Close", UiFactory.ButtonStyle.Primary);
        close.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(180, 46), new Vector2(0, -30));

        panel.SetActive(false);
        return new Parts(panel, close, history);
    }

    /// <summary>
    /// The entry's name and its child "Text" form the path by which the counter is found, so
    /// renaming either breaks that lookup; the label can change freely.
    /// </summary>
    private static void Entry(GameObject content, string name, string label, int index)
    {
        var entry = UiFactory.Panel(content, name, index % 2 == 0 ? Theme.RowTint : Theme.Cream, 10f);
        entry.Rect().Across(index * 52, 46);
        UiFactory.Text(entry, "Label", label, Theme.BodySize, Theme.Ink, TextAlign.Left).GameObject.Rect().Stretch(left: 18, right: 100);
        // The entry is 392 wide, so this box spans 220 to 374 and overlaps the label's, 18 to 292.
        // Opposite alignments keep the two apart while the texts are short.
        UiFactory.Text(entry, "Text", "0", 26f, Theme.EmeraldDark, TextAlign.Right, bold: true).GameObject.Rect().Stretch(right: 18, left: 220);
    }

    /// <summary>
    /// Lays out the section from its own top: tiles at 0 to 52, the chart box at 60 to 266, then
    /// the reset button, whose place the confirmation shares.
    /// </summary>
    private static HistoryParts BuildHistory(GameObject box, float top)
    {
        var section = Band(box, "Panel_History", top, 340);
        var tiles = new UiText[4];
        string[] labels = { "Win rate", "Bids made", "Average", "Best" };
        for (int i = 0; i < 4; i++)
        {
            // The object's name comes from its label without spaces, "Win rate" giving
            // "Image_Winrate", so rewording a label renames the tile as well.
            var tile = UiFactory.Panel(section, "Image_" + labels[i].Replace(" ", ""), i % 2 == 0 ? Theme.RowTint : Theme.Cream, 10f);
            var rect = tile.Rect();
            // Each tile spans a quarter of the section by its anchors, less 3 on each side: 392 /
            // 4 - 6 = 92 wide, with gaps of 6 between neighbours.
            rect.AnchorMin = new Vector2(i / 4f, 0);
            rect.AnchorMax = new Vector2((i + 1) / 4f, 0);
            rect.OffsetMin = new Vector2(3, 0);
            rect.OffsetMax = new Vector2(-3, 52);
            UiFactory.Text(tile, "Label", labels[i], Theme.LeastSize, Theme.InkSoft).GameObject.Rect().Stretch(top: 3, bottom: 30);
            // A dash stands in each tile until a value is set, so that an unfilled tile does not
            // read as a result of zero.
            tiles[i] = UiFactory.Text(tile, "Text", "\u2013", Theme.HeadingSize - 2, Theme.EmeraldDark, bold: true);
            tiles[i].GameObject.Rect().Stretch(top: 20, bottom: 3);
        }

        var chartBox = UiFactory.Panel(section, "Panel_ChartBox", Theme.RowTint, 10f);
        chartBox.Rect().Across(60, 206);
        UiFactory.Text(chartBox, "Text_Caption", "Your totals, last " + ChartBars + " games", Theme.SmallSize - 1, Theme.InkSoft, bold: true)
            .GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(360, 20), new Vector2(0, 14));
        BuildLegend(chartBox);
        var chartTop = UiFactory.Text(chartBox, "Text_Top", "", Theme.SmallSize - 3, Theme.InkSoft, TextAlign.Right).Secondary();
        chartTop.GameObject.Rect().Place(new Vector2(0, 0), new Vector2(40, 16), new Vector2(24, 54));
        var bottom = UiFactory.Text(chartBox, "Text_Bottom", "", Theme.SmallSize - 3, Theme.InkSoft, TextAlign.Right).Secondary();
        bottom.GameObject.Rect().Place(new Vector2(0, 1), new Vector2(40, 16), new Vector2(24, -30));
        UiFactory.Text(chartBox, "Text_AxisName", "Game", Theme.SmallSize - 3, Theme.InkSoft, TextAlign.Right).Secondary()
            .GameObject.Rect().Place(new Vector2(0, 1), new Vector2(40, 16), new Vector2(24, -12));
        var chart = UiFactory.Node(chartBox, "Panel_Chart");
        // Inside the 392 x 206 chart box this leaves a drawing area of 330 x 132, or 16.5 of width
        // for each of 20 bars. The left 50 is kept for the scale's labels.
        chart.Rect().Stretch(50, 48, 12, 26);
        var zero = UiFactory.Panel(chart, "Image_Zero", new Color(0f, 0f, 0f, 0.35f));
        zero.GetRequiredComponent<UiImage>().RaycastTarget = false;
        // The bars are made once and kept, so drawing the chart only has to place, colour and
        // activate them.
        var bars = new UiImage[ChartBars];
        for (int i = 0; i < ChartBars; i++)
        {
            var bar = UiFactory.Panel(chart, "Image_Bar" + i, Theme.Emerald, 2f);
            bars[i] = bar.GetRequiredComponent<UiImage>();
            bars[i].RaycastTarget = false;
            bar.SetActive(false);
        }
        // Starts active while the bars start hidden, so the untouched chart already shows its
        // empty state.
        var empty = UiFactory.Text(chart, "Text_Empty", "No finished games yet", Theme.SmallSize, Theme.InkSoft);
        empty.GameObject.Rect().Stretch();

        // The games' numbers along the axis under the bars, placed with the bars when the chart is drawn.
        var axis = UiFactory.Node(chartBox, "Panel_Axis");
        // The left and right insets must equal the chart's, 50 and 12, so that one x position fits
        // both a bar and its number.
        axis.Rect().Stretch(50, 184, 12, 4);
        // Every bar gets a label although few are shown, because which games are numbered depends
        // on the history.
        var numbers = new UiText[ChartBars];
        for (int i = 0; i < ChartBars; i++)
        {
            numbers[i] = UiFactory.Text(axis, "Text_Game" + i, "", Theme.SmallSize - 3, Theme.InkSoft).Secondary();
            numbers[i].GameObject.SetActive(false);
        }

        var reset = UiFactory.Button(section, "Button_ResetHistory", "Reset history", UiFactory.ButtonStyle.Secondary, Theme.SmallSize);
        reset.GameObject.Rect().Place(UiFactory.TopCenter, new Vector2(170, 34), new Vector2(0, 290));

        // Covers 270 to 350, over the reset button at 290, and starts hidden.
        var confirm = UiFactory.Panel(section, "Panel_ResetConfirm", Theme.RowTint, 10f);
        confirm.Rect().Across(270, 80);
        var confirmText = UiFactory.Text(confirm, "Text_Question", "", Theme.SmallSize, Theme.Ink, bold: true);
        // The question is set later and may be long; it wraps within the 80 - 4 - 44 = 32 of
        // height above the buttons.
        confirmText.WordWrap = true;
        confirmText.GameObject.Rect().Stretch(10, 4, 10, 44);
        var clear = UiFactory.Button(confirm, "Button_ClearHistory", "Clear history", UiFactory.ButtonStyle.Danger, Theme.SmallSize);
        clear.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(150, 34), new Vector2(-82, -22));
        var keep = UiFactory.Button(confirm, "Button_KeepHistory", "Keep it", UiFactory.ButtonStyle.Primary, Theme.SmallSize);
        keep.GameObject.Rect().Place(UiFactory.BottomCenter, new Vector2(150, 34), new Vector2(82, -22));
        confirm.SetActive(false);

        // The tiles are passed by position, so the order of labels above must stay win rate, bids
        // made, average, best.
        return new HistoryParts(tiles[0], tiles[1], tiles[2], tiles[3], chart, bars, zero.GetRequiredComponent<UiImage>(),
            chartTop, bottom, empty, numbers, reset, confirm, confirmText, clear, keep);
    }

    /// <summary>A row of swatches with their meaning, one per entry of <see cref="ChartKey"/>, centred under the caption.</summary>
    private static void BuildLegend(GameObject chartBox)
    {
        var legend = UiFactory.Node(chartBox, "Panel_Legend");
        legend.Rect().Across(26, 20, inset: 8);
        var entries = ChartKey.Entries;
        float slot = (392f - 16f) / entries.Count;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = UiFactory.Node(legend, "Key_" + i);
            var rect = entry.Rect();
            // Each entry takes an equal share of the legend, so a new key entry needs no change
            // here. The cast to float matters: integer division would give 0 for every left edge.
            rect.AnchorMin = new Vector2(i / (float)entries.Count, 0);
            rect.AnchorMax = new Vector2((i + 1) / (float)entries.Count, 1);
            var swatch = UiFactory.Panel(entry, "Image_Swatch", entries[i].Colour, 3f);
            swatch.Rect().Place(new Vector2(0, 0.5f), new Vector2(12, 12), new Vector2(10, 0));
            swatch.GetRequiredComponent<UiImage>().RaycastTarget = false;
            UiFactory.Text(entry, "Text_Label", entries[i].Label, Theme.LeastSize, Theme.Ink, TextAlign.Left)
                .GameObject.Rect().Stretch(left: 20);
        }
    }

    /// <summary>
    /// An invisible container, as Node adds no image; the inset of 24 makes it 392 wide in the 440
    /// box.
    /// </summary>
    private static GameObject Band(GameObject box, string name, float top, float height)
    {
        var band = UiFactory.Node(box, name);
        band.Rect().Across(top, height, inset: 24);
        return band;
    }
}
