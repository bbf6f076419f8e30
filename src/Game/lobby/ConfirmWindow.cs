/*
 * Asks a yes/no question and hands the answer to whichever callback the opener assigned. The
 * buttons are wired once in OnWindowCreated, while Init only sets the texts. Both answers follow
 * the same path: ignore the tap if already closing, dismiss, then run the callback.
 */
using Engine;

namespace vx;

/// <summary>"UI/Confirm": a yes/no question. The close button answers no. One answer per question.</summary>
public sealed class ConfirmWindow : UIWindow
{
    public const string Path = "UI/Confirm";

    [TemplateField] public Button? btnYes;
    [TemplateField] public Button? btnNo;
    [TemplateField] public Button? btnClose;

    /// <summary>
    /// May stay null; the answer then just closes the window.
    /// </summary>
    public Action? onYes;
    public Action? onCancle;

    [TemplateField] public Label? txtTitle;
    [TemplateField] public Label? txtContent;
    [TemplateField] public Label? txtYes;
    [TemplateField] public Label? txtNo;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnYes, OnYes);
        SetBtnFunc(btnNo, OnCancle);
        SetBtnFunc(btnClose, OnCancle);
    }

    public void Init(string title, string content, string yes, string no)
    {
        if (txtTitle != null) txtTitle.Text = title ?? string.Empty;
        if (txtContent != null) txtContent.Text = content ?? string.Empty;
        if (txtYes != null) txtYes.Text = yes ?? string.Empty;
        if (txtNo != null) txtNo.Text = no ?? string.Empty;
    }

    public void OnYes()
    {
        if (IsDismissing) return; // a second tap while it closes
        // Dismissed before the callback runs, so whatever the callback opens or loads starts with
        // this question already closing.
        Dismiss();
        onYes?.Invoke();
    }

    public void OnCancle()
    {
        if (IsDismissing) return; // a second tap while it closes
        Dismiss();
        onCancle?.Invoke();
    }
}
