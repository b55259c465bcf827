using Stonewalk.Engine;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// A question with two answers. <see cref="Open"/> fills it and shows it; the confirm button runs the
/// confirm action, the cancel button, the back key or the dialog going away any other way runs the
/// cancel action. Exactly one of the two runs per opening, after the dialog has begun to close.
/// </summary>
public sealed class ConfirmDialog : UIScreen
{
    public UIText? messageText;
    public KitButton? confirmButton;
    public KitButton? cancelButton;

    private Action? _onConfirm;
    private Action? _onCancel;
    private bool _answered = true;

    public void Open(string title, string message, Action? onConfirm, Action? onCancel = null, string confirmLabel = "确定", string cancelLabel = "取消")
    {
        // A dialog reopened before it was answered: the earlier question counts as cancelled.
        if (IsOpen && !_answered)
        {
            Answer(confirmed: false);
        }

        if (titleText is not null)
        {
            titleText.Text = title;
        }

        if (messageText is not null)
        {
            messageText.Text = message;
        }

        if (confirmButton is not null)
        {
            confirmButton.Text = confirmLabel;
        }

        if (cancelButton is not null)
        {
            cancelButton.Text = cancelLabel;
        }

        _onConfirm = onConfirm;
        _onCancel = onCancel;
        _answered = false;
        Show();
    }

    protected override void Awake()
    {
        if (confirmButton is not null)
        {
            confirmButton.OnClick += Confirm;
        }

        if (cancelButton is not null)
        {
            cancelButton.OnClick += Hide;
        }
    }

    protected override void OnDestroy()
    {
        if (confirmButton is not null)
        {
            confirmButton.OnClick -= Confirm;
        }

        if (cancelButton is not null)
        {
            cancelButton.OnClick -= Hide;
        }

        base.OnDestroy();
    }

    protected override void OnHide()
    {
        if (!_answered)
        {
            Answer(confirmed: false);
        }
    }

    private void Confirm()
    {
        if (_answered)
        {
            return;
        }

        Action? action = _onConfirm;
        _answered = true;
        _onConfirm = _onCancel = null;
        Hide();
        action?.Invoke();
    }

    private void Answer(bool confirmed)
    {
        Action? action = confirmed ? _onConfirm : _onCancel;
        _answered = true;
        _onConfirm = _onCancel = null;
        action?.Invoke();
    }
}
