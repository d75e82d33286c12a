using System;
using System.Collections.Generic;
using System.Security.Cryptography;
using System.Text;
using Swivel.Engine;
using Swivel.Engine.Scene;

namespace TRCore.Debugging;

/// <summary>
/// Shows queued error messages one at a time in the modal <see cref="AssertDialog"/>, which
/// freezes the game while it is open. Each error is keyed by the MD5 digest of its text; an error
/// the player chose to ignore is not shown again for the rest of the session.
/// </summary>
public sealed class AssertManager
{
    /// <summary>One queued error: its text and the digest that keys it.</summary>
    public readonly record struct ErrorContainer(string message, string encrypt);

    /// <summary>Name of the dialog's scene object.</summary>
    public const string DIALOG_OBJECT_NAME = "Assert";

    private readonly Queue<ErrorContainer> m_pendingErrors = new();
    private AssertDialog? m_assertDialog;
    private readonly HashSet<string> m_ignoreAsserts = new(StringComparer.Ordinal);

    // Made once: the dialog is handed the same two callbacks for every error.
    private readonly Action m_closedCallback;
    private readonly Action<string> m_ignoreCallback;

    public AssertManager()
    {
        m_closedCallback = OnDialogClosed;
        m_ignoreCallback = OnDialogIgnored;
    }

    /// <summary>Errors waiting behind the one on screen.</summary>
    public int PendingCount => m_pendingErrors.Count;

    /// <summary>Queues an error of <paramref name="system"/> for the dialog, unless its text was ignored before.</summary>
    public void HandleError(string system, string message)
    {
        string text = system + "\n" + message;
        string key = Digest(text);
        if (m_ignoreAsserts.Contains(key))
            return;
        m_pendingErrors.Enqueue(new ErrorContainer(text, key));
        ShowNextError();
    }

    /// <summary>The key of an error text: the MD5 digest of its 7-bit ASCII bytes in upper-case hexadecimal.</summary>
    public static string Digest(string text) => Convert.ToHexString(MD5.HashData(Encoding.ASCII.GetBytes(text)));

    private bool IsDialogVisible => m_assertDialog is { IsAlive: true } dialog && dialog.SceneObject.ActiveSelf;

    private void ShowNextError()
    {
        // Without a running game there is nothing to show the dialog in; the errors wait.
        if (IsDialogVisible || Runtime.CurrentOrNull is null)
            return;
        while (m_pendingErrors.TryDequeue(out var error))
        {
            if (m_ignoreAsserts.Contains(error.encrypt))
                continue;
            DialogForShowing().Show(error, m_closedCallback, m_ignoreCallback);
            return;
        }
    }

    private AssertDialog DialogForShowing()
    {
        if (m_assertDialog is { IsAlive: true } dialog)
        {
            dialog.SceneObject.SetActive(true);
            return dialog;
        }
        // Kept across scene loads: a load while the dialog is open must not leave the game frozen
        // with nothing on screen to unfreeze it.
        var host = new SceneObject(DIALOG_OBJECT_NAME);
        host.PersistAcrossSceneLoads();
        m_assertDialog = host.AddComponent<AssertDialog>();
        return m_assertDialog;
    }

    private void Hide()
    {
        if (m_assertDialog is { IsAlive: true } dialog)
            dialog.SceneObject.SetActive(false);
    }

    private void OnDialogClosed()
    {
        Hide();
        ShowNextError();
    }

    private void OnDialogIgnored(string key)
    {
        m_ignoreAsserts.Add(key);
        Hide();
        ShowNextError();
    }
}
