using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.App;

/// <summary>
/// The text manual viewer: one manual text at a time in a scrolled text, chosen from a list. The
/// manuals are given by the layout that places the viewer, in the order of the list's entries.
/// </summary>
public sealed class HowToPlay
{
    public const string ElementName = "TextHowToPlay";
    public const string NotFound = "Instruction Manual Not found!";

    private readonly ILog log;

    /// <summary>The text that shows a manual.</summary>
    public readonly Text content;

    /// <summary>The scrolled area that holds it.</summary>
    public readonly ScrollView scrollViewContent;

    /// <summary>The manual texts.</summary>
    public readonly IReadOnlyList<string> iManaul;

    public HowToPlay(Text content, ScrollView scrollViewContent, IReadOnlyList<string> manuals, ILog log)
    {
        this.content = content;
        this.scrollViewContent = scrollViewContent;
        iManaul = manuals;
        this.log = log;
    }

    /// <summary>Shows the manual of the index from the start of its text, or says there is none.</summary>
    public void setText(int index)
    {
        log.Info("Number of File in iManual = " + iManaul.Count);
        if (index >= 0 && index < iManaul.Count)
        {
            content.Value = iManaul[index];
            scrollViewContent.VerticalNormalizedPosition = 1;
        }
        else
        {
            content.Value = NotFound;
        }
    }
}

/// <summary>An entry of the manual list: what it is called.</summary>
public sealed record InstructionItem(string GameName);

/// <summary>One shown entry of the manual list: its button, its text and its index.</summary>
public sealed class InstructionListItem(Button button, Text text)
{
    public Button Button { get; } = button;

    public Text Text { get; } = text;

    public int index { get; private set; }

    public void Show(InstructionItem item, int itemIndex)
    {
        Text.Value = item.GameName;
        index = itemIndex;
    }
}

/// <summary>The touch of a list entry: the viewer named "TextHowToPlay" shows the entry's manual.</summary>
public sealed class GameRuleButtonHandler(InstructionListItem instructionItem, Func<string, HowToPlay?> findViewer, ILog log)
{
    public readonly InstructionListItem instructionItem = instructionItem;

    public Text instructionItemText => instructionItem.Text;

    public void clickHandler()
    {
        log.Info("button " + instructionItemText.Value + " index = " + instructionItem.index + " is clicked\r\n");
        if (findViewer(HowToPlay.ElementName) is { } viewer)
            viewer.setText(instructionItem.index);
        else
            log.Info("TextHowToPlay NOT found");
    }
}

/// <summary>
/// The list of manuals: one entry per item, placed in the content panel in order. Entries taken out
/// of the list are kept and used again the next time it is drawn.
/// </summary>
public sealed class InstructionListController
{
    public const float EntryHeight = 110;
    public const float EntryGap = 16;

    private readonly Func<string, HowToPlay?> findViewer;
    private readonly ILog log;
    private readonly List<InstructionListItem> shown = [];

    /// <summary>Entries made before and not shown now, ready to be used again.</summary>
    private readonly Stack<InstructionListItem> instructionItemObjectPool = new();

    public readonly List<InstructionItem> instructionItemList;
    public readonly Panel contentPanel;

    public InstructionListController(IEnumerable<InstructionItem> items, Panel contentPanel, Func<string, HowToPlay?> findViewer, ILog log)
    {
        instructionItemList = [.. items];
        this.contentPanel = contentPanel;
        this.findViewer = findViewer;
        this.log = log;
    }

    public IReadOnlyList<InstructionListItem> Shown => shown;

    /// <summary>Draws the list anew from its items.</summary>
    public void RefreshDisplay()
    {
        foreach (var item in shown)
        {
            contentPanel.Remove(item.Button);
            instructionItemObjectPool.Push(item);
        }
        shown.Clear();
        AddItem();
    }

    /// <summary>Places an entry for each item, in order, each showing its name and knowing its index.</summary>
    public void AddItem()
    {
        for (var i = 0; i < instructionItemList.Count; i++)
        {
            var entry = instructionItemObjectPool.Count > 0 ? instructionItemObjectPool.Pop() : NewEntry();
            entry.Button.Rect = new RectF(0, shown.Count * (EntryHeight + EntryGap), contentPanel.Rect.Width, EntryHeight);
            entry.Show(instructionItemList[i], i);
            contentPanel.Add(entry.Button);
            shown.Add(entry);
        }
    }

    private InstructionListItem NewEntry()
    {
        var number = shown.Count + instructionItemObjectPool.Count;
        var button = LayoutKit.MenuButton("btnInstructionItem" + number, "textInstructionItem" + number, "", new RectF(0, 0, contentPanel.Rect.Width, EntryHeight));
        var text = button.Label!;
        text.localizedText = null;
        var entry = new InstructionListItem(button, text);
        var handler = new GameRuleButtonHandler(entry, findViewer, log);
        button.onClick += handler.clickHandler;
        return entry;
    }
}
