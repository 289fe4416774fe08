/*
 * Builds a fixed page of cards under a given canvas, as a load for timing the renderer. Build lays
 * the cards out in two columns, creates most of their children through Node and fills their labels
 * through Take. One cursor runs through the whole page, so each Take call continues where the last
 * one stopped, and adding, removing or reordering a call changes the characters of the text after
 * it. Nothing is random, so every run draws the same content.
 */
using System.Numerics;
using System.Text;

namespace Orvio.DrawBench;

/// <summary>
/// A busy page to draw: 30 cards of 10 nodes each (300 nodes) holding about 2,000 Chinese
/// characters in three sizes, rich text, rounded and outlined shapes, bars and badges.
/// </summary>
public static class BenchPage
{
    public const int Cards = 30;

    // Common characters, cycled, so that the page needs a few hundred distinct glyphs.
    private const string Characters =
        "的一是在不了有和人这中大为上个国我以要他时来用们生到作地于出就分对成会可主发年动同工也能下过子说产种面而方后多定行学法所民得经" +
        "十三之进着等部度家电力里如水化高自二理起小物现实加量都两体制机当使点从业本去把性好应开它合还因由其些然前外天政四日那社义事平形相" +
        "全表间样与关各重新线内数正心反你明看原又么利比或但质气第向道命此变条只没结解问意建月公无系军很情者最立代想已通并提直题党程展五果" +
        "料象员革位入常文总次品式活设及管特件长求老头基资边流路级少图山统接知较将组见计别她手角期根论运农指几九区强放决西被干做必战先回则" +
        "任取据处队南给色光门即保治北造百规热领七海口东导器压志世金增争济阶油思术极交受联什认六共权收证改清己美再采转更单风切打白教速花带" +
        "安场身车例真务具万每目至达走积示议声报斗完类八离华名确才科张信马节话米整空元况今集温传土许步群广石记需段研界拉林律叫且究观越织装";

    /// <summary>
    /// Adds a new "Page" node to the canvas without clearing what is there. Each card takes 6
    /// title, 42 body, 2 badge and 17 note characters, 67 in all, so 30 cards use 2,010.
    /// </summary>
    public static void Build(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var page = new SceneObject("Page", canvas);
        page.Rect.StretchFull();
        page.AddComponent<Image>().Color = Color.FromHex("#F5EFE3");
        var cursor = 0;
        for (var i = 0; i < Cards; i++)
        {
            // Cards fill row by row: card 5 has column 1 and row 2, so it sits at x 366, y 180.
            // The last card, 29, starts at y 1188 and ends at 1268.
            var column = i % 2;
            var row = i / 2;
            var card = new SceneObject("Card" + i, page);
            card.Rect.Place(Vector2.Zero, new Vector2(344, 80), new Vector2(12 + (column * 354), 12 + (row * 84)));
            var background = card.AddComponent<Image>();
            background.Color = Color.FromHex("#FFFDF8");
            background.CornerRadius = 14;
            background.OutlineColor = Color.FromHex("#D9CFBF");
            background.OutlineWidth = 2;
            card.AddComponent<Button>();

            var icon = Node(card, "Icon", 8, 10, 60, 60);
            var iconImage = icon.AddComponent<Image>();
            // The tint shifts from card to card. Card 29 gives red 234 and blue 84; from i = 33
            // red would pass 255 and wrap in the byte cast.
            iconImage.Color = Color.FromBytes((byte)(60 + (i * 6)), 120, (byte)(200 - (i * 4)));
            iconImage.CornerRadius = 30;

            var title = Node(card, "Title", 76, 4, 200, 24).AddComponent<Label>();
            title.Text = "<b>" + Take(ref cursor, 6) + "</b>";
            title.FontSize = 20;
            title.Color = Color.FromHex("#2B2A27");

            var body = Node(card, "Body", 76, 28, 262, 48).AddComponent<Label>();
            // The operands run left to right, so the coloured middle continues the same character
            // sequence. The tags do not come from Take and leave the cursor alone.
            body.Text = Take(ref cursor, 18) + "<color=#C0392B>" + Take(ref cursor, 6) + "</color>" + Take(ref cursor, 18);
            body.FontSize = 14;
            body.Color = Color.FromHex("#5A554D");

            var barBack = Node(card, "BarBack", 76, 70, 180, 6).AddComponent<Image>();
            barBack.Color = Color.FromHex("#E8E0D2");
            barBack.CornerRadius = 3;
            var bar = Node(card, "Bar", 76, 70, 180, 6).AddComponent<Image>();
            bar.Color = Color.FromHex("#2B9A5B");
            bar.CornerRadius = 3;
            bar.Fill = ImageFill.Horizontal;
            // Cycles through 0 to 0.9: card 13 gets 0.3, and cards 0, 10 and 20 get an empty bar.
            // The float divisor keeps the division from truncating to 0.
            bar.FillAmount = (i % 10) / 10f;

            var badge = Node(card, "Badge", 286, 6, 50, 22);
            var badgeImage = badge.AddComponent<Image>();
            badgeImage.Color = Color.FromHex("#2B2A27");
            badgeImage.CornerRadius = 11;
            // A child of the badge, not of the card, so its 0, 0 is relative to the badge and it
            // covers the same 50 by 22 box.
            var badgeText = Node(badge, "Label", 0, 0, 50, 22).AddComponent<Label>();
            badgeText.Text = Take(ref cursor, 2);
            badgeText.FontSize = 16;
            badgeText.Alignment = TextAlign.Center;
            badgeText.Color = Color.FromHex("#F5EFE3");

            var dot = Node(card, "Dot", 54, 8, 14, 14).AddComponent<Image>();
            dot.Color = Color.FromHex("#E74C3C");
            dot.CornerRadius = 7;
            dot.OutlineColor = Color.White;
            dot.OutlineWidth = 2;

            var note = Node(card, "Note", 262, 56, 80, 20).AddComponent<Label>();
            note.Text = Take(ref cursor, 17);
            note.FontSize = 12;
            note.Wrap = false;
            note.Color = Color.FromHex("#8A8378");
        }
    }

    private static SceneObject Node(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var node = new SceneObject(name, parent);
        node.Rect.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        return node;
    }

    private static string Take(ref int cursor, int count)
    {
        var text = new StringBuilder(count);
        for (var i = 0; i < count; i++)
        {
            // Steps 7 characters at a time and wraps at the end: cursors 0, 1 and 2 read positions
            // 0, 7 and 14. The whole set is reached only while its length is not a multiple of 7.
            text.Append(Characters[(cursor * 7) % Characters.Length]);
            cursor++;
        }

        return text.ToString();
    }
}
