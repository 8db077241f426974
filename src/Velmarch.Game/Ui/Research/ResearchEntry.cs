/*
 * Presents one research as a card whose content and look are set separately. The constructor lays
 * out empty elements for a fixed research id, Fill writes the texts and icon from the catalogue,
 * and Apply sets the colours and badge for a state. Fill touches no colours and Apply no catalogue
 * texts, so a state change needs only Apply. Neither one reads isListed or hides the card.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Ui;
using ResearchRecord = Velmarch.Game.Core.Catalogue.Research;

namespace Velmarch.Game.Ui.Research;

/// <summary>
/// One card of the research list: icon, name, price, state badge and the names of its prerequisites,
/// on a background that tells its state (green bought, white available, red locked).
/// </summary>
public sealed class ResearchEntry
{
    public const float Width = 372f;
    public const float Height = 150f;

    public static readonly Color UnlockedColor = new(0.19f, 0.55f, 0.3f, 0.96f);
    public static readonly Color AvailableColor = new(0.95f, 0.96f, 0.97f, 0.98f);
    public static readonly Color LockedColor = new(0.6f, 0.17f, 0.17f, 0.96f);

    /// <summary>
    /// Translucent black, so the badge darkens whichever card colour lies beneath it.
    /// </summary>
    private static readonly Color BadgeOnColour = new(0f, 0f, 0f, 0.28f);

    public readonly int researchId;
    public readonly UiButton root;
    public readonly UiImage image;
    public readonly UiText nameText;
    public readonly UiText priceText;
    public readonly UiImage stateBadge;
    public readonly UiText stateText;
    public readonly UiText requiresText;

    /// <summary>False for a research this world does not offer: the entry keeps its slot but stays hidden.</summary>
    public bool isListed;

    /// <summary>
    /// The state last given to Apply; before that it holds the enum's zero value, not a computed
    /// state.
    /// </summary>
    public ResearchState state;

    public ResearchEntry(UiElement parent, int researchId)
    {
        ArgumentNullException.ThrowIfNull(parent);
        this.researchId = researchId;
        root = parent.AddChild(new UiButton(string.Empty, "Research" + researchId.ToString(CultureInfo.InvariantCulture)) { CornerRadius = 16f });
        root.Size = new Vector2(Width, Height);
        // Carries the id on the button itself, so code holding only the element can tell which
        // research it stands for.
        root.UserData = researchId;
        // Centred vertically: (150 - 96) / 2 = 27. The texts start at 128, which is 16 + 96 plus
        // another 16.
        image = ProgressionStyle.IconTile(root, "Image", 16f, 27f, 96f);
        stateBadge = root.AddChild(new UiImage(BadgeOnColour, "StateBadge") { CornerRadius = 13f, BlocksPointer = false });
        stateBadge.Place(UiAnchor.TopLeft, new Vector2(128f, 14f), new Vector2(150f, 26f));
        stateText = ProgressionStyle.Text(stateBadge, "State", string.Empty, 16f, UiFontStyle.Bold, Color.White);
        stateText.Stretch(new UiPadding(12f, 0f));
        stateText.HorizontalAlign = UiHorizontalAlignment.Center;
        nameText = ProgressionStyle.TextAt(root, "Name", string.Empty, 28f, UiFontStyle.Bold, Color.White, 128f, 44f, 230f, 36f);
        priceText = ProgressionStyle.TextAt(root, "Price", string.Empty, 24f, UiFontStyle.Bold, Color.White, 128f, 80f, 230f, 28f);
        requiresText = ProgressionStyle.TextAt(root, "Requires", string.Empty, 18f, UiFontStyle.Regular, Color.White, 128f, 108f, 230f, 36f);
        // The shared text helper turns wrapping off; a list of prerequisites may need more than
        // one line, so it is turned on again and aligned to the top.
        requiresText.Wrap = true;
        requiresText.VerticalAlign = UiVerticalAlignment.Top;
    }

    /// <summary>Price as the player reads it on every research, written like every other sum of money.</summary>
    public static string PriceText(int price) => MoneyFormat.Format(price);

    /// <summary>
    /// Locked is the fallback, so a state added to the enum would look locked until it gets its own
    /// case here and in Apply.
    /// </summary>
    public static Color ColorOf(ResearchState state) => state switch
    {
        ResearchState.Unlocked => UnlockedColor,
        ResearchState.Available => AvailableColor,
        _ => LockedColor,
    };

    /// <summary>Name, icon, price and prerequisite names of the research.</summary>
    public void Fill(ResearchRecord research, Database db)
    {
        ArgumentNullException.ThrowIfNull(research);
        ArgumentNullException.ThrowIfNull(db);
        nameText.Text = db.GetLocaleText(research.nameId);
        // Empty strings for the icon and the tooltip below are turned into null, which also clears
        // a value left by an earlier Fill.
        image.IconKey = research.image.Length > 0 ? research.image : null;
        priceText.Text = PriceText(research.price);
        root.Tooltip = research.description.Length > 0 ? research.description : null;
        // Returns early with a fixed phrase, so the list below always has at least one name after
        // its colon.
        if (research.researchesId.Count == 0)
        {
            requiresText.Text = db.GetLocaleText(TextIds.ResearchNoPrerequisites);
            return;
        }
        var sb = new StringBuilder(db.GetLocaleText(TextIds.ResearchRequires)).Append(": ");
        for (var i = 0; i < research.researchesId.Count; i++)
        {
            var id = research.researchesId[i];
            if (i > 0)
            {
                sb.Append(", ");
            }
            // Ids index the research list directly. One outside it shows as "?" instead of
            // throwing: with 10 researches, ids 0 and 99 give the first one's name, then "?".
            sb.Append(id >= 0 && id < db.researches.Count ? db.GetLocaleText(db.researches[id].nameId) : "?");
        }
        requiresText.Text = sb.ToString();
    }

    /// <summary>Colours the card for <paramref name="newState"/>.</summary>
    public void Apply(ResearchState newState, Database db)
    {
        ArgumentNullException.ThrowIfNull(db);
        state = newState;
        root.Color = ColorOf(newState);
        // Only the available card has a pale background, so it alone needs dark text; the other
        // two share the white set.
        var light = newState == ResearchState.Available;
        nameText.Color = light ? ProgressionStyle.DarkText : Color.White;
        priceText.Color = light ? UiTheme.AccentDark : Color.White;
        requiresText.Color = light ? ProgressionStyle.DarkMuted : ProgressionStyle.LightMuted;
        stateBadge.Color = light ? UiTheme.Accent : BadgeOnColour;
        stateText.Color = light ? new Color(0.1f, 0.07f, 0.03f) : Color.White;
        // Both branches set the outline, because a card can leave the available state and must
        // then lose the one it had.
        image.OutlineColor = light ? new Color(0f, 0f, 0f, 0.12f) : Color.Clear;
        image.OutlineThickness = light ? 1.5f : 0f;
        stateText.Text = db.GetLocaleText(newState switch
        {
            ResearchState.Unlocked => TextIds.ResearchUnlocked,
            ResearchState.Available => TextIds.ResearchAvailable,
            _ => TextIds.ResearchLocked,
        });
    }
}
