using System.Numerics;
using Fernhollow.Backend;
using Fernhollow.Engine;
using Fernhollow.Engine.UI;

namespace Fernhollow.UI;

/// <summary>
/// The desktop sign-in's question: a card above everything else with a name, an e-mail and a masked password
/// field, "Sign in" and "Cancel". Tab and Enter move to the next field, Enter on the password signs in, Escape
/// cancels. Each question is answered once; the password field is emptied as soon as it has been answered.
/// </summary>
public sealed class LocalAccountDialog : Component, ILocalAccountPrompt
{
    public const string ObjectName = "LocalAccountDialog";
    public const int SortOrder = 29000;
    public const string MissingText = "Enter a name, an e-mail address and a password";

    private const int MaxName = 32;
    private const int MaxEmail = 254;
    private const int MaxPassword = 128;

    private Action<LocalAccount?>? answer;
    private TextField[] fields = [];
    private TextField? lastEdited;

    public TextField InputName { get; private set; } = null!;

    public TextField InputEmail { get; private set; } = null!;

    public TextField InputPassword { get; private set; } = null!;

    public Text TxtTip { get; private set; } = null!;

    public ButtonLook BtnSignIn { get; private set; } = null!;

    public ButtonLook BtnCancel { get; private set; } = null!;

    /// <summary>True while a question waits for the player.</summary>
    public bool IsAsking => answer != null;

    /// <summary>Builds the dialog, hidden, on its own canvas that outlives scene changes.</summary>
    public static LocalAccountDialog Create()
    {
        var dialog = DialogCanvas.Create<LocalAccountDialog>(ObjectName, SortOrder, new Vector2(900, 1060), out var card);
        var ribbon = UiWidgets.Ribbon("Title", card, new Vector2(620, 120), new Vector2(0, 470), UiLook.Teal, UiLook.TealEdge);
        UiWidgets.Label("txtTitle", ribbon.SceneObject, "Sign in", UiLook.TitleSize, new Vector2(580, 100), Vector2.Zero, UiLook.White);

        dialog.InputName = dialog.Field(card, "inputName", "Name", 300f, MaxName, masked: false);
        dialog.InputEmail = dialog.Field(card, "inputEmail", "E-mail", 110f, MaxEmail, masked: false);
        dialog.InputPassword = dialog.Field(card, "inputPassword", "Password", -80f, MaxPassword, masked: true);
        dialog.fields = [dialog.InputName, dialog.InputEmail, dialog.InputPassword];

        dialog.TxtTip = UiWidgets.Label("txtTip", card, string.Empty, 36f, new Vector2(800, 90), new Vector2(0, -210), UiLook.Red);
        dialog.TxtTip.Wrap = true;

        dialog.BtnCancel = UiWidgets.Button("btnCancel", card, new Vector2(360, 130), new Vector2(-200, -390), UiLook.Grey, UiLook.GreyEdge);
        UiWidgets.Label("txtCancel", dialog.BtnCancel.Content, "Cancel", UiLook.BodySize + 4, new Vector2(340, 110), Vector2.Zero, UiLook.White);
        dialog.BtnCancel.Button.onClick.AddListener(dialog.Cancel);
        dialog.BtnSignIn = UiWidgets.Button("btnSignIn", card, new Vector2(360, 130), new Vector2(200, -390), UiLook.Green, UiLook.GreenEdge);
        UiWidgets.Label("txtSignIn", dialog.BtnSignIn.Content, "Sign in", UiLook.BodySize + 4, new Vector2(340, 110), Vector2.Zero, UiLook.White);
        dialog.BtnSignIn.Button.onClick.AddListener(dialog.SignIn);

        dialog.SceneObject.SetActive(false);
        return dialog;
    }

    public void Ask(Action<LocalAccount?> answer)
    {
        // A question still open is answered "cancelled" first: every question gets exactly one answer.
        this.answer?.Invoke(null);
        this.answer = answer;
        InputPassword.Value = string.Empty;
        TxtTip.Value = string.Empty;
        SceneObject.SetActive(true);
        lastEdited = InputName.Value.Length == 0 ? InputName : InputPassword;
        lastEdited.Focus();
    }

    /// <summary>The "Sign in" button and Enter on the password: answers with the account when every field is filled.</summary>
    public void SignIn()
    {
        if (answer == null)
        {
            return;
        }

        string name = InputName.Value.Trim();
        string email = InputEmail.Value.Trim();
        string password = InputPassword.Value;
        if (name.Length == 0 || password.Length == 0 || !LooksLikeEmail(email))
        {
            TxtTip.Value = MissingText;
            return;
        }

        Answer(new LocalAccount(name, email, password));
    }

    /// <summary>The "Cancel" button and Escape.</summary>
    public void Cancel()
    {
        if (answer != null)
        {
            Answer(null);
        }
    }

    protected override void Tick(float dt)
    {
        if (answer == null)
        {
            return;
        }

        // A tap beside the fields ends their editing; the last field edited takes the typing again, so Escape
        // and Enter keep reaching the dialog and nothing behind it.
        TextField? editing = null;
        foreach (var f in fields)
        {
            if (f.IsEditing)
            {
                editing = f;
            }
        }

        if (editing == null)
        {
            lastEdited?.Focus();
            return;
        }

        lastEdited = editing;
        if (Runtime.Input.KeyPressed(Key.Tab))
        {
            Next(editing);
        }
    }

    private static bool LooksLikeEmail(string email)
    {
        int at = email.IndexOf('@', StringComparison.Ordinal);
        return at > 0 && at < email.Length - 1 && email.IndexOf('@', at + 1) < 0 && !email.Any(char.IsWhiteSpace);
    }

    private TextField Field(SceneObject card, string name, string label, float y, int maxLength, bool masked)
    {
        UiWidgets.Label("txt" + label, card, label, 38f, new Vector2(740, 50), new Vector2(0, y + 80f), UiLook.InkSoft, TextAnchor.MiddleLeft);
        var field = TextField.Create(name, card, new Vector2(740, 100), new Vector2(0, y), UiLook.BodySize, UiLook.White, UiLook.Ink, UiArt.Round, masked);
        field.MaxLength = maxLength;
        field.TxtPlaceholder.Value = label;
        field.Submitted = () => Next(field);
        field.Cancelled = Cancel;
        return field;
    }

    private void Next(TextField field)
    {
        int i = Array.IndexOf(fields, field);
        if (i == fields.Length - 1)
        {
            SignIn();
            return;
        }

        lastEdited = fields[(i + 1) % fields.Length];
        lastEdited.Focus();
    }

    private void Answer(LocalAccount? account)
    {
        var reply = answer!;
        answer = null;
        InputPassword.Value = string.Empty;
        TxtTip.Value = string.Empty;
        UiSystem.Of(Runtime).EventSystem.SetSelected(null);
        SceneObject.SetActive(false);
        reply(account);
    }
}
