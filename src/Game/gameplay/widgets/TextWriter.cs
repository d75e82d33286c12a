using System;
using System.Collections;
using Swivel.Engine.Content;
using Swivel.Engine.Routines;
using Swivel.Engine.Scene;
using Swivel.Engine.UserInterface;
using TRAudio;
using TRCore;

namespace TRGameplay;

/// <summary>
/// Types a message into a label one character per step, with a talk blip on every second step. On a rich-text label
/// a one-letter tag (bold, italic) is added whole together with the text it wraps and its closing tag, in one step.
/// </summary>
/// <remarks>
/// Steps wait scaled time unless <see cref="m_useRealTime"/> is on. Hiding the object ends the typing, leaving the
/// text half typed and never calling back.
/// </remarks>
public class TextWriter : Component
{
    /// <summary>Pause after each step; at least one frame.</summary>
    public float m_letterPause = 0.015f;
    [NotContent] public string? m_message;
    /// <summary>Where the text goes; none takes the label on this object.</summary>
    public TextLabel? m_textComp;
    /// <summary>Phase of the blip: true means the next step plays it.</summary>
    public bool m_sound;
    /// <summary>Type in real seconds instead of scaled ones.</summary>
    public bool m_useRealTime;

    private readonly TickWait m_pause = new();
    private RoutineHandle? m_typing;

    protected override void OnCreate() => m_textComp ??= GetComponent<TextLabel>();

    /// <summary>Stops any typing, clears the label and types <paramref name="text"/>; <paramref name="callback"/> runs when it is all shown.</summary>
    public void SetText(string? text, Action? callback = null)
    {
        StopTyping();
        if (m_textComp is not null)
            m_textComp.Text = "";
        m_message = text ?? "";
        // A hidden writer types nothing (as hiding ends a typing in progress); the message waits for FinishMessage.
        if (SceneObject.ActiveInHierarchy)
            m_typing = StartRoutine(Type(m_message, callback));
    }

    /// <summary>Stops the typing and shows the whole message at once; the stopped typing never calls back.</summary>
    public void FinishMessage()
    {
        StopTyping();
        if (m_textComp is not null)
            m_textComp.Text = m_message ?? "";
    }

    /// <summary>Empties the label; a typing in progress goes on appending the rest of the message.</summary>
    public void ClearMessage()
    {
        if (m_textComp is not null)
            m_textComp.Text = "";
    }

    private void StopTyping()
    {
        StopRoutine(m_typing);
        m_typing = null;
    }

    private IEnumerator Type(string message, Action? callback)
    {
        var i = 0;
        while (true)
        {
            if (i >= message.Length)
            {
                callback?.Invoke();
                yield break;
            }
            var label = m_textComp;
            if (label is not null)
            {
                label.Text += message[i];
                // The tag shortcut needs the tag letter and the ">" after it; a message ending in "<" or "<x" has neither.
                if (message[i] == '<' && label.RichText && i + 2 < message.Length && message[i + 2] == '>')
                {
                    var close = FindClosingTag(message, i + 2, message[i + 1]);
                    if (close >= 0)
                    {
                        label.Text += message.Substring(i + 1, close + 3 - i);
                        i = close + 3;
                    }
                }
            }
            if (m_sound && Umbrella.Instance.Audio is { } audio)
                audio.PlaySFX(audio.AudioSoundList.Talk, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
            m_sound = !m_sound;
            yield return m_pause.For(m_letterPause, m_useRealTime);
            i += 1;
        }
    }

    /// <summary>The first j from <paramref name="from"/> with "&lt;/" and the tag letter at j, j + 1, j + 2 and j + 3 inside the message; -1 if none.</summary>
    private static int FindClosingTag(string message, int from, char tagLetter)
    {
        for (var j = from; j + 3 < message.Length; j++)
            if (message[j] == '<' && message[j + 1] == '/' && message[j + 2] == tagLetter)
                return j;
        return -1;
    }
}
