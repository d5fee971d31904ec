/*
 * Lets the player tick friends and answers exactly one of two callbacks, send with the chosen ids
 * or cancel. Create builds a Row per friend, and a tap on a row goes to Toggle, which flips its
 * Chosen flag. Refresh then brings the ticks and the Send button into line with those flags, which
 * are the only record of the choice. The answered flag is shared by Send and Cancel, so whichever
 * comes first settles the dialog.
 */
using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>The social stand-in's invitation dialog: the message, a list of friends to tick, Send / Cancel.</summary>
static class FriendPickerTemplate
{
    public const string Name = "friendPicker";
    const float RowHeight = 110;

    public static FriendPicker Create(string message, IReadOnlyList<(string id, string name)> friends, Action<List<string>> send, Action cancel)
    {
        var (root, card) = SocialDialogFrame.Create(Name, "invite_title", 1240);
        var d = new FriendPicker { send = send, cancel = cancel };
        var quote = SocialDialogFrame.Paragraph(card, "message", -175, 110, null, Theme.BodySize);
        // The message is escaped so that it shows as written, not as markup.
        quote.Content = "« " + TextRun.Escape(message) + " »";
        quote.Font = FontFace.BodyBold;

        var list = SocialDialogFrame.Top(card, "friends", -300, 920, 700);
        list.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.CreamDark, RaycastTarget = true });
        // With no friends there are no rows to tick, so Refresh leaves Send disabled and Cancel is
        // the way out.
        if (friends.Count == 0)
        {
            var empty = Ui.Fill(list, "none", 40, 40, 40, 40);
            Ui.SetLocalized(Ui.Label(empty, "", Theme.BodySize, Theme.Brown), "social", "no_friends");
        }
        var viewport = Ui.Fill(list, "viewport", 10, 10, 10, 10);
        var content = Ui.Box(viewport, "content", 0, 0, 900, 0, 0.5f, 1f);
        content.Pivot = new System.Numerics.Vector2(0.5f, 1f);
        content.Add(new VerticalLayout { FitHeight = true, Spacing = 6 });
        viewport.Add(new ScrollView { Content = content });
        for (int i = 0; i < friends.Count; i++) d.rows.Add(Row(content, i, friends[i], d));

        (d.sendButton, _) = SocialDialogFrame.Buttons(card, "send", d.Send, d.Cancel);
        // Must come after the rows and sendButton are set, as it uses both; it hides the ticks and
        // disables Send at the start.
        d.Refresh();
        return root.Add(d);
    }

    static FriendPicker.Row Row(View content, int i, (string id, string name) friend, FriendPicker d)
    {
        var v = Ui.Child(content, "friend" + i);
        v.LayoutHeight = RowHeight;
        v.Add(new Image { Sprite = Ui.Pic("panel_flat"), Color = Theme.Paper, RaycastTarget = true });
        // The eight pictures go round by position, not by friend: rows 0 to 7 get 1 to 8, and row
        // 8 gets 1 again.
        Ui.Icon(v, "avatar", "avatar_" + (i % 8 + 1), 84, 62, 0, 0f, 0.5f);
        var name = Ui.Fill(v, "name", 130, 10, 130, 10);
        Ui.Label(name, TextRun.Escape(friend.name), Theme.BodySize, Theme.Brown, FontFace.BodyBold, TextAlign.Left);
        var tick = Ui.Icon(v, "tick", "check", 80, -64, 0, 1f, 0.5f);
        var row = new FriendPicker.Row(friend.id, tick.View);
        // The whole row is the button, so a tap anywhere on it flips the tick.
        var button = v.Add(new Button { PressScale = 0.98f });
        button.Click += () => d.Toggle(row);
        return row;
    }
}

public sealed class FriendPicker : Behaviour
{
    public sealed class Row(string id, View tick)
    {
        public string Id { get; } = id;
        public View Tick { get; } = tick;
        public bool Chosen { get; set; }
    }

    public readonly List<Row> rows = new();
    public Button sendButton = null!;
    internal Action<List<string>>? send;
    internal Action? cancel;
    bool answered;

    public void Toggle(Row row)
    {
        row.Chosen = !row.Chosen;
        Refresh();
    }

    internal void Refresh()
    {
        foreach (var r in rows) r.Tick.SetActive(r.Chosen);
        sendButton.SetUsable(rows.Exists(r => r.Chosen));
    }

    public void Send()
    {
        // The ids come in list order, whatever order they were ticked in.
        var chosen = rows.FindAll(r => r.Chosen).ConvertAll(r => r.Id);
        // An empty choice leaves the dialog open and unanswered.
        if (chosen.Count == 0 || answered) return;
        // Marked before the callback runs, so a second press or a call back into the dialog cannot
        // answer twice.
        answered = true;
        View.Destroy();
        send?.Invoke(chosen);
    }

    public void Cancel()
    {
        if (answered) return;
        answered = true;
        View.Destroy();
        cancel?.Invoke();
    }
}
