/*
 * Answers a pending login request with a listed account or a newly typed name. Build lays out the
 * widgets and wires the buttons; Open then takes a request, resets the name and error, fills the
 * list and shows the window. Picking a row and creating an account both pass a name to the
 * request's Choose, which returns a problem to display, or null, after which the window hides.
 * Hiding is also how a login is cancelled, since OnHide cancels the held request if it is still
 * unanswered. While the window is open, Update feeds typed text to TypeText.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Platform;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The store stand-in's login window: the local accounts to choose from, and a field to create one by
/// typing its name. Choosing or creating answers the login; cancelling (the button, the close button or
/// the back key) reports the cancellation.
/// </summary>
public sealed class LocalLoginWindow : UIScreen
{
    public const string Title = "PyxPyx 账号登录";
    public const string CreateLabel = "创建并登录";
    public const string CancelLabel = "取消";
    public const string LoginLabel = "登录";
    public const string Placeholder = "输入新账号名（最多16个字）";
    public const string NoAccounts = "还没有账号，在下面输入名字新建一个";

    /// <summary>
    /// Build fills these widget fields; the methods that write to the list and texts check for null
    /// first, so they do nothing when a widget is absent.
    /// </summary>
    public KitScrollList? accountList;
    public UIText? emptyText;
    public UIText? nameText;
    public UIText? errorText;
    public KitButton? createButton;
    public KitButton? cancelButton;

    /// <summary>
    /// Null until the first Open. It stays set after the window hides, so IsAnswered, not null,
    /// tells whether a login is still pending.
    /// </summary>
    private LocalLoginRequest? _request;
    private string _typed = "";

    public LocalLoginRequest? Request => _request;

    /// <summary>What has been typed into the name field.</summary>
    public string TypedName => _typed;

    /// <summary>The window on a canvas of its own, above every screen; the stand-in hands it its logins (<see cref="Open"/>).</summary>
    public static LocalLoginWindow Build(World world)
    {
        GameObject canvas = UiKit.Canvas(world, "Store Canvas", 150);
        var size = new Vector2(960, 1480);
        LocalLoginWindow w = UiKit.Screen<LocalLoginWindow>(canvas, "LocalLoginWindow", new ScreenOptions { Title = Title, PanelSize = size });
        GameObject body = w.body!.GameObject;

        UIText sub = UiKit.Small(body, "Subtitle", "本地模拟的商店平台：账号和云存档都保存在本机");
        sub.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(size.X - 96, 50));

        Section(body, "Accounts", "选择账号", 90);
        UIImage well = UiKit.Image(body, "ListWell", UiStyle.Well.WithAlpha(0.5f), UiStyle.ControlRadius);
        well.RaycastTarget = false;
        // The well frames the list with a margin of 10: it spans 140 to 720 below the top and the
        // list 150 to 710, with widths of 884 and 864. Move or resize the two together.
        well.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(size.X - 76, 580));
        w.accountList = UiKit.ScrollList(body, "AccountList", new Vector2(size.X - 96, 560), 16);
        w.accountList.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(size.X - 96, 560));
        w.emptyText = UiKit.Body(body, "Empty", NoAccounts, UiStyle.TextSecondary);
        w.emptyText.WordWrap = true;
        w.emptyText.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(size.X - 160, 140));

        Section(body, "New", "新建账号", 740);
        UIImage field = UiKit.Card(body, "NameField", new Vector2(size.X - 96, 120));
        field.Color = UiStyle.Well;
        field.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -800), new Vector2(size.X - 96, 120));
        UIImage icon = UiKit.Icon(field.GameObject, "Icon", "user", 64, UiStyle.TextSecondary);
        icon.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(64, 64));
        w.nameText = UiKit.Body(field.GameObject, "Name", Placeholder, UiStyle.TextSecondary, TextAlign.Left);
        // The text starts at 116, past the icon that ends at 28 + 64 = 92, and its width of 960 -
        // 96 - 150 = 714 ends it at 830 inside the 864-wide field.
        w.nameText.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(116, 0), new Vector2(size.X - 96 - 150, 80));

        w.errorText = UiKit.Small(body, "Error", "", UiStyle.Alert);
        w.errorText.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -940), new Vector2(size.X - 96, 50));

        // Two equal buttons share the 864 units left by the side margins, with one gap between
        // them.
        var buttonSize = new Vector2((size.X - 96 - UiStyle.Gap) / 2, UiStyle.ButtonHeight);
        w.cancelButton = UiKit.SecondaryButton(body, "Cancel", CancelLabel, null, buttonSize);
        w.cancelButton.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), buttonSize);
        w.cancelButton.OnClick += w.CancelLogin;
        w.createButton = UiKit.PrimaryButton(body, "Create", CreateLabel, "login", buttonSize);
        w.createButton.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(0, 0), buttonSize);
        w.createButton.OnClick += w.CreateAccount;
        w.defaultFocus = w.createButton;

        // The name is typed here: Enter makes the account, it presses no focused button.
        w.GameObject.AddComponent<UIFocusScope>().TakesTyping = true;
        return w;
    }

    /// <summary>Shows the window for one login.</summary>
    public void Open(LocalLoginRequest request)
    {
        // A destroyed window can't be shown, so the request is cancelled here rather than left
        // waiting for an answer.
        if (IsBeingDestroyed)
        {
            request.Cancel();
            return;
        }

        // A new login replaces a pending one, which is cancelled because the window holds one
        // request at a time. Opening the same request again must not cancel it, hence the
        // reference check.
        if (_request is { IsAnswered: false } old && !ReferenceEquals(old, request))
        {
            old.Cancel();
        }

        _request = request;
        _typed = "";
        SetError("");
        RefreshName();
        // The accounts are read here, once per Open; a list that changes while the window is
        // showing is not picked up until the next Open.
        BuildList(request.Accounts);
        Show();
    }

    /// <summary>Logs in with an account of the list.</summary>
    public void ChooseAccount(string name)
    {
        if (_request is null)
        {
            return;
        }

        // A returned problem keeps the window open for another try. Hide comes only after Choose
        // has succeeded, because OnHide cancels a request that is still unanswered.
        string? problem = _request.Choose(name);
        if (problem is not null)
        {
            SetError(problem);
            return;
        }

        Hide();
    }

    /// <summary>Creates the typed account and logs in with it.</summary>
    public void CreateAccount()
    {
        if (_request is null)
        {
            return;
        }

        // The typed name goes to Choose as it stands, even when empty; rejecting a name is left to
        // the request, whose message is then shown.
        string? problem = _request.Choose(_typed);
        if (problem is not null)
        {
            SetError(problem);
            return;
        }

        Hide();
    }

    /// <summary>
    /// Hiding is enough: OnHide does the cancelling, so the button needs no cancel call of its own.
    /// </summary>
    public void CancelLogin() => Hide();

    /// <summary>Types into the name field as the keyboard would ('\b' deletes the last character).</summary>
    public void TypeText(string text)
    {
        // Characters are applied in order, so "ab\bc" typed into an empty field leaves "ac".
        foreach (char c in text)
        {
            if (c == '\b')
            {
                if (_typed.Length > 0)
                {
                    // Deletes a whole text element rather than one char, so an emoji stored as a
                    // surrogate pair goes in one press instead of leaving half of it behind.
                    var info = new StringInfo(_typed);
                    _typed = info.LengthInTextElements <= 1 ? "" : info.SubstringByTextElements(0, info.LengthInTextElements - 1);
                }
            }
            else if (c is '\r' or '\n')
            {
                // Enter submits what was typed before it, and the rest of the text is dropped.
                CreateAccount();
                return;
            }
            else if (!char.IsControl(c))
            {
                // Length is counted in text elements, not chars: a combining mark added to the
                // last letter of a full name does not raise the count and is still accepted.
                if (new StringInfo(_typed + c).LengthInTextElements > LocalAccounts.MaxNameLength && !char.IsLowSurrogate(c))
                {
                    SetError($"账号名最多 {LocalAccounts.MaxNameLength} 个字");
                    // Skips this character but goes on with the rest, so a later backspace in the
                    // same text still works.
                    continue;
                }

                _typed += c;
                SetError("");
            }
        }

        RefreshName();
    }

    protected override void OnHide()
    {
        // Closing the window any way but a choice is a cancellation.
        if (_request is { IsAnswered: false } request)
        {
            request.Cancel();
        }
    }


    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        string typed = World.Input.TypedText;
        if (typed.Length > 0)
        {
            TypeText(typed);
        }

        // Runs on every open frame, typed text or not, because the blinking caret is part of the
        // text.
        RefreshName();
    }

    private void BuildList(IReadOnlyList<StoreAccount> accounts)
    {
        if (accountList is null)
        {
            return;
        }

        // Rows are rebuilt from scratch, or reopening the window would list the accounts twice.
        accountList.Clear();
        foreach (StoreAccount account in accounts)
        {
            RectTransform row = accountList.AddRow("Account " + account.UserId, 132);
            UIImage card = UiKit.Card(row.GameObject, "Card", new Vector2(100, 132));
            card.Rect!.Stretch();
            UIImage icon = UiKit.Icon(card.GameObject, "Icon", "user", 72, UiStyle.Accent);
            icon.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(72, 72));
            UIText name = UiKit.Body(card.GameObject, "Name", account.Name, UiStyle.Text, TextAlign.Left);
            name.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(124, 16), new Vector2(460, 56));
            // Shows the first 11 characters of the id. The range throws on a shorter one, so each
            // UserId must have at least 11.
            UIText id = UiKit.Small(card.GameObject, "Id", "ID " + account.UserId[..11], UiStyle.TextSecondary, TextAlign.Left);
            id.FontSize = 26;
            id.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(124, -30), new Vector2(460, 40));
            KitButton login = UiKit.SecondaryButton(card.GameObject, "Login", LoginLabel, null, new Vector2(200, 96));
            login.Rect.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(200, 96));
            // The click handler keeps this row's name, which is what Choose takes, not the row's
            // index.
            string chosen = account.Name;
            login.OnClick += () => ChooseAccount(chosen);
        }

        if (emptyText is not null)
        {
            emptyText.Enabled = accounts.Count == 0;
        }
    }

    private void RefreshName()
    {
        if (nameText is null)
        {
            return;
        }

        if (_typed.Length == 0)
        {
            nameText.Text = Placeholder;
            nameText.Color = UiStyle.DisabledContent;
            return;
        }

        // The caret is on for half a second and off for the next: at 3.2 s, 6.4 truncates to 6,
        // even, so it shows; at 3.7 s, 7.4 gives 7, odd, so it hides. Unscaled time keeps it
        // blinking whatever the game's time scale.
        bool caret = ((int)(Time.UnscaledTimePrecise * 2) & 1) == 0;
        nameText.Text = _typed + (caret ? "|" : "");
        nameText.Color = UiStyle.Text;
    }

    private void SetError(string text)
    {
        if (errorText is not null)
        {
            errorText.Text = text;
        }
    }

    private static void Section(GameObject body, string name, string text, float y)
    {
        UIText t = UiKit.Small(body, "Section " + name, text, UiStyle.Accent, TextAlign.Left);
        t.Bold = true;
        // The caller gives y as a positive distance down from the top of the body; it is negated
        // because offsets below the top anchor are negative, so 90 becomes -90.
        t.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -y), new Vector2(600, 48));
    }
}
