using System;
using NimboEngine;

/// <summary>
/// The start scene's message box with one or two buttons: the only way to ask the user anything before the
/// script world exists. Each showing replaces the buttons' handlers, so only the latest caller hears the answer;
/// the answer is given before the box hides, so a caller may show it again from its handler.
/// </summary>
public class LauncherMsgBox : OstraBehaviour
{
    public GameObject? root;
    public UILabel? labelMsg;
    public GameObject? btnYes;
    public GameObject? btnNo;
    public UILabel? labelYes;
    public UILabel? labelNo;
    public UIGrid? gridBtn;

    /// <summary>The box created last; kept when that box is destroyed.</summary>
    public static LauncherMsgBox? instance;

    protected override void Awake()
    {
        instance = this;
        if (root)
            root!.SetActive(false);
    }

    /// <summary>Shows the one-button form; <paramref name="clickBtn"/> runs when the button is pressed.</summary>
    public static void ShowBox(string msg, string btnTex, Action clickBtn)
    {
        ArgumentNullException.ThrowIfNull(clickBtn);
        Live().ShowOne(msg, btnTex, clickBtn);
    }

    /// <summary>Shows the two-button form; <paramref name="clickBtn"/> hears true for the first button, false for the second.</summary>
    public static void ShowBox2(string msg, string yesText, string noText, Action<bool> clickBtn)
    {
        ArgumentNullException.ThrowIfNull(clickBtn);
        Live().ShowTwo(msg, yesText, noText, clickBtn);
    }

    private static LauncherMsgBox Live() =>
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        instance ? instance! : throw new NullReferenceException("there is no launcher message box in the scene");
#pragma warning restore CA2201

    private void ShowOne(string msg, string btnTex, Action clickBtn)
    {
        Part(root, nameof(root)).SetActive(true);
        Part(btnNo, nameof(btnNo)).SetActive(false);
        Part(labelMsg, nameof(labelMsg)).text = msg;
        Part(labelYes, nameof(labelYes)).text = btnTex;
        Part(gridBtn, nameof(gridBtn)).Reposition();
        UIEventListener.Get(Part(btnYes, nameof(btnYes))).onClick = _ =>
        {
            clickBtn();
            Hide();
        };
    }

    private void ShowTwo(string msg, string yesText, string noText, Action<bool> clickBtn)
    {
        Part(root, nameof(root)).SetActive(true);
        Part(btnNo, nameof(btnNo)).SetActive(true);
        Part(labelMsg, nameof(labelMsg)).text = msg;
        Part(labelYes, nameof(labelYes)).text = yesText;
        Part(labelNo, nameof(labelNo)).text = noText;
        Part(gridBtn, nameof(gridBtn)).Reposition();
        UIEventListener.Get(Part(btnYes, nameof(btnYes))).onClick = _ =>
        {
            clickBtn(true);
            Hide();
        };
        UIEventListener.Get(Part(btnNo, nameof(btnNo))).onClick = _ =>
        {
            clickBtn(false);
            Hide();
        };
    }

    private void Hide()
    {
        if (root)
            root!.SetActive(false);
    }

    /// <summary>A part the scene must have set; a missing one is named rather than left to a bare null failure.</summary>
    private T Part<T>(T? part, string name) where T : NimboEngine.Object =>
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        part ? part! : throw new NullReferenceException("the launcher message box has no " + name);
#pragma warning restore CA2201
}
