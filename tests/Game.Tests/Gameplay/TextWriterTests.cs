/*
 * Types messages into a label through the text writer, frame by frame, and checks what appears at
 * each step, when the callback comes and which clock sets the pace. Make builds a writer on its
 * own label, and Steps drives it and records the growth of the text. The last test covers the
 * sound toggle widget, which shares only the world with the others and works on the audio object
 * held by Umbrella.
 */
using Swivel.Engine.Scene;
using Swivel.Engine.Timing;
using Swivel.Engine.UserInterface;
using TRAudio;
using TRCore;
using TRGameplay;
using Writer = TRGameplay.TextWriter;

namespace Swivel.Game.Tests.Gameplay;

public sealed class TextWriterTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Writer Make(bool richText, Action<Writer>? configure = null)
    {
        var obj = new SceneObject("writer");
        // The object stays inactive while it is put together, so the label's RichText and the
        // changes made by configure are in place before the components become active.
        obj.SetActive(false);
        obj.AddComponent<TextLabel>().RichText = richText;
        var writer = obj.AddComponent<Writer>();
        configure?.Invoke(writer);
        obj.SetActive(true);
        return writer;
    }

    /// <summary>Types the message at 60 frames a second and notes what each step appended, until the callback.</summary>
    private List<string> Steps(Writer writer, string message)
    {
        var label = writer.m_textComp!;
        var steps = new List<string>();
        var done = false;
        var before = "";
        writer.SetText(message, () => done = true);
        // The label is read before each frame, so a letter shown directly by SetText is noted as
        // the first step. Text arriving in the same frame as the callback would be missed; the
        // expected lists therefore also need the callback to come at least a frame after the last
        // letter. The limit of 200 frames turns a missing callback into a failed assertion instead
        // of an endless loop.
        for (var frame = 0; !done && frame < 200; frame++)
        {
            if (label.Text != before)
                steps.Add(label.Text[before.Length..]);
            before = label.Text;
            _world.Frames(1);
        }
        Assert.True(done, "the typing never called back");
        return steps;
    }

    /// <summary>
    /// A whole step covers the opening tag, its content and the closing tag, as in
    /// "&lt;b&gt;bold&lt;/b&gt;". Without a closing tag, with a longer name such as color, or with
    /// rich text off, the same characters come singly.
    /// </summary>
    [Theory]
    [InlineData("a<b>bold</b>c", true, "a|<b>bold</b>|c")]
    [InlineData("<i>x", true, "<|i|>|x")]
    [InlineData("<color=#FF0000>r</color>", true, "<|c|o|l|o|r|=|#|F|F|0|0|0|0|>|r|<|/|c|o|l|o|r|>")]
    [InlineData("a<b>b</b>", false, "a|<|b|>|b|<|/|b|>")]
    // A message ending in "<" or "<x" has no room for a tag: typed as it is, without reading past its end.
    [InlineData("Hi <", true, "H|i| |<")]
    [InlineData("Hi <b", true, "H|i| |<|b")]
    [InlineData("<", true, "<")]
    [InlineData("", true, "")]
    public void A_one_letter_tag_on_a_rich_text_label_is_added_whole_in_one_step_and_everything_else_character_by_character(
        string message, bool richText, string expectedSteps)
    {
        var writer = Make(richText);

        var steps = Steps(writer, message);

        Assert.Equal(expectedSteps, string.Join("|", steps));
        Assert.Equal(message, writer.m_textComp!.Text);
    }

    [Fact]
    public void Finishing_shows_the_whole_message_at_once_and_the_stopped_typing_never_calls_back()
    {
        var writer = Make(richText: false);
        var calls = 0;
        writer.SetText("hello there", () => calls++);
        _world.Frames(3);

        writer.FinishMessage();
        // Long enough for typing that was still running to add letters or call back.
        _world.Frames(30);

        Assert.Equal(("hello there", 0), (writer.m_textComp!.Text, calls));
    }

    /// <summary>
    /// Four letters need three pauses, as the first appears without one. A pause of 1/32 s is two
    /// frames of 1/64 s, giving 6 frames on real time; at time scale 0.25 it takes eight frames,
    /// giving 24. These fractions are exact in binary, so no rounding shifts the count.
    /// </summary>
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 24)]
    public void Typing_during_slow_motion_keeps_full_speed_on_real_time(bool realTime, int lastStepFrame)
    {
        var writer = Make(richText: false, w =>
        {
            w.m_letterPause = 1f / 32f;
            w.m_useRealTime = realTime;
        });
        Clock.TimeScale = 0.25f;
        writer.SetText("abcd");

        var frame = 0;
        while (writer.m_textComp!.Text != "abcd" && frame < 100)
        {
            _world.Frames(1, 1f / 64f);
            frame++;
        }

        Assert.Equal(lastStepFrame, frame);
    }

    [Fact]
    public void The_sound_toggle_follows_the_music_switch_and_sets_both_switches_together()
    {
        Umbrella.Instance.InitialiseAudioUmbrella(new AudioManager());
        var audio = Umbrella.Instance.Audio!;
        // The two switches start out different, which shows that the display follows music alone
        // and that a press gives sfx the new music state instead of flipping it.
        audio.SFXEnabled = false;
        var obj = new SceneObject("toggle");
        var on = new SceneObject("on");
        var off = new SceneObject("off");
        var toggle = obj.AddComponent<SoundToggleWidget>();
        toggle.m_on = on;
        toggle.m_off = off;
        _world.Frames(1);
        var seen = new List<string> { State() };

        toggle.OnMusicTooglePressed();
        seen.Add(State());
        toggle.OnMusicTooglePressed();
        seen.Add(State());

        Assert.Equal(["music on, sfx off, shows on", "music off, sfx off, shows off", "music on, sfx on, shows on"], seen);

        // Anything but exactly one active object reads as "both", which matches no expected entry.
        string State() => $"music {(audio.MusicEnabled ? "on" : "off")}, sfx {(audio.SFXEnabled ? "on" : "off")}, shows {(on.ActiveSelf && !off.ActiveSelf ? "on" : !on.ActiveSelf && off.ActiveSelf ? "off" : "both")}";
    }
}
