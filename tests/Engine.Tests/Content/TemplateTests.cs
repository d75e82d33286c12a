/*
 * Writes small JSON files into a test world's content folder, loads them as templates or data
 * assets, and checks either the copies made from them or the error a wrong file gives. The
 * component types declared here exist to be named in that JSON, whose keys are their public field
 * names. A test writes its files first, then loads, then copies, because loading already resolves
 * the paths a file mentions. Each test runs on its own world, but the Recorder log is static and
 * shared, so it is emptied before each test.
 */
using System.Numerics;
using Swivel.Engine.Content;
using Swivel.Engine.Mathematics;
using Swivel.Engine.Scene;
using Swivel.Engine.Tests.Scene;

namespace Swivel.Engine.Tests.Content;

public enum Mood { Calm, Angry }

/// <summary>
/// Has one field for each kind of value the JSON can set: numbers, an enum, a vector, a colour, a
/// list, references to an object, a component and a template, and a callback list. The JSON strings
/// below repeat the field names letter for letter, m_ included, so renaming a field means changing
/// them too.
/// </summary>
public sealed class Tuned : Component
{
    public float m_speed = 1f;
    public int m_count;
    public Mood m_mood;
    public Vector3 m_offset;
    public Rgba m_colour;
    public List<string> m_names = new();
    public SceneObject? m_target;
    public Tuned? m_partner;
    public Template? m_prefab;
    public CallbackList m_onHit = new();
    /// <summary>
    /// Goes up only through Hit, so a count of 1 after one Invoke shows that the callback written
    /// in JSON was bound to this very component.
    /// </summary>
    public int Hits;
    public void Hit() => Hits++;
}

/// <summary>
/// Null means the content is accepted, and a text is the complaint that ends up in the load error.
/// The comparison is strict, so a mass of 0 is refused. The error's place is the component,
/// "/children/0/components/0" in BadContent, and not the field, because the check judges the
/// component as a whole.
/// </summary>
public sealed class Checked : Component, IContentValidation
{
    public float m_mass = 1f;
    public string? ValidateContent() => m_mass > 0 ? null : $"mass must be positive, is {m_mass}";
}

public sealed class TemplateTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// The log is static, so entries left by an earlier test would spoil the exact list comparison
    /// below.
    /// </summary>
    public TemplateTests() => Recorder.Log.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Paths start below the file's root object: "Seat/Back" is Chair's grandchild, and "Chair"
    /// itself is not written. m_partner also gives an object path, but its field is a component, so
    /// it receives the Tuned found on Seat. Both Chair and Seat carry a Tuned, with speeds 4.5 and
    /// 2, so a mix-up of the two shows.
    /// </summary>
    private const string Chair = """
    {
      "name": "Chair", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0],
      "components": [
        { "type": "Tuned", "m_speed": 4.5, "m_count": 3, "m_mood": "Angry", "m_offset": [0, 1, 0],
          "m_colour": "#FF000080", "m_names": ["a", "b"], "m_target": "Seat/Back", "m_partner": "Seat",
          "m_onHit": [ { "object": "", "component": "Tuned", "method": "Hit" } ] },
        { "type": "Recorder" }
      ],
      "children": [
        { "name": "Seat", "components": [ { "type": "Tuned", "m_speed": 2 } ],
          "children": [ { "name": "Back", "active": false, "components": [ { "type": "Recorder" } ] } ] }
      ]
    }
    """;

    [Fact]
    public void A_copy_has_the_authored_values_references_and_runs_creation_at_once()
    {
        _world.WriteContent("Prefabs/Chair", Chair);
        var root = _world.Runtime.Content.LoadTemplate("Prefabs/Chair").Copy();

        Assert.Equal("Chair", root.Name);
        Assert.Equal("Player", root.Tag);
        Assert.Equal(new Vector3(1, 2, 3), root.Position);
        var t = root.GetComponent<Tuned>()!;
        Assert.Equal((4.5f, 3, Mood.Angry), (t.m_speed, t.m_count, t.m_mood));
        // The last two hex digits are the alpha: 80 is 128 of 255, about 0.5.
        Assert.Equal(new Rgba(1, 0, 0, 128 / 255f), t.m_colour);
        Assert.Equal(new[] { "a", "b" }, t.m_names);
        // The reference must point into this copy's own tree. Find also reaches Back although that
        // object is switched off.
        Assert.Same(root.Find("Seat/Back"), t.m_target);
        Assert.Same(root.Find("Seat")!.GetComponent<Tuned>(), t.m_partner);
        t.m_onHit.Invoke();
        Assert.Equal(1, t.Hits);
        Assert.Equal(new[] { "Chair.create", "Chair.on" }, Recorder.Log); // Back is switched off: no creation step yet
    }

    [Fact]
    public void Copies_do_not_share_mutable_values()
    {
        _world.WriteContent("Prefabs/Chair", Chair);
        var template = _world.Runtime.Content.LoadTemplate("Prefabs/Chair");
        var a = template.Copy().GetComponent<Tuned>()!;
        var b = template.Copy(new Vector3(9, 0, 0), Quaternion.Identity).GetComponent<Tuned>()!;
        // With a shared list, b would now hold three names instead of two.
        a.m_names.Add("c");
        Assert.Equal(2, b.m_names.Count);
        // The placement given to Copy replaces the [1, 2, 3] written in the file.
        Assert.Equal(new Vector3(9, 0, 0), b.SceneObject.Position);
        Assert.NotSame(a.m_target, b.m_target);
    }

    [Fact]
    public void A_nested_template_takes_overrides_and_copy_under_a_parent_keeps_local_placement()
    {
        _world.WriteContent("Prefabs/Chair", Chair);
        // "path" picks the object inside the nested chair, while "Desk" lies outside the chair and
        // can only be found from Office. The name and position given here replace the chair's own
        // "Chair" and [1, 2, 3], and the speed of 9 replaces Seat's 2.
        _world.WriteContent("Levels/Office", """
        { "name": "Office", "children": [
            { "template": "Prefabs/Chair", "name": "PlayerChair", "position": [5, 0, 0],
              "overrides": [ { "path": "Seat", "type": "Tuned", "m_speed": 9, "m_target": "Desk" } ] },
            { "name": "Desk" } ] }
        """);
        var parent = new SceneObject("Parent") { LocalPosition = new Vector3(0, 10, 0) };
        var office = _world.Runtime.Content.LoadTemplate("Levels/Office").Copy(parent);
        var chair = office.Find("PlayerChair")!;

        // The parent's height of 10 is added to the chair's local (5, 0, 0), as Office itself has
        // no offset.
        Assert.Equal(new Vector3(5, 10, 0), chair.Position);
        var seat = chair.Find("Seat")!.GetComponent<Tuned>()!;
        Assert.Equal(9f, seat.m_speed);
        Assert.Same(office.Find("Desk"), seat.m_target); // an override's path is relative to the file that wrote it
        Assert.Same(chair.Find("Seat/Back"), chair.GetComponent<Tuned>()!.m_target); // the nested file's own paths stay its own
    }

    /// <summary>
    /// Each row is the JSON, the place the error must name and a part of its message. Places count
    /// from 0, so "/children/0/components/0" is the first component of the first child. A vector
    /// with one bad number is reported at the whole field, not at the element. The limit on numbers
    /// is tighter than the type: 1e39 overflows a float, but -2e6 would fit and is refused too. For
    /// whole numbers, 1e10 is beyond int and 2.5 has a fraction.
    /// </summary>
    public static TheoryData<string, string, string> BadContent => new()
    {
        { """{ "name": "X", "components": [ { "type": "Nope" } ] }""", "/components/0/type", "unknown type 'Nope'" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_sped": 1 } ] }""", "/components/0/m_sped", "unknown field 'm_sped' on Tuned" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_mood": "Happy" } ] }""", "/components/0/m_mood", "unknown Mood 'Happy'" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_target": "Missing/Path" } ] }""", "/components/0/m_target", "no object at path 'Missing/Path'" },
        { """{ "name": "X", "children": [ { "template": "Prefabs/Missing" } ] }""", "/children/0/template", "Prefabs/Missing" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_prefab": "Prefabs/Absent" } ] }""", "/components/0/m_prefab", "Prefabs/Absent" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_speed": "fast" } ] }""", "/components/0/m_speed", "not a number" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_offset": [1, 2] } ] }""", "/components/0/m_offset", "needs 3 numbers" },
        { """{ "name": "X", "colour": 3 }""", "/colour", "unknown key 'colour'" },
        { """{ "name": "X", "children": [ { "name": "Y", "components": [ { "type": "Checked", "m_mass": 0 } ] } ] }""", "/children/0/components/0", "mass must be positive" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_onHit": [ { "component": "Tuned", "method": "Miss" } ] } ] }""", "/components/0/m_onHit/0/method", "no method Miss()" },
        { """{ "name": "X", "children": [ { "template": "Bad/Self" } ] }""", "/children/0/template", "includes itself" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_prefab": "Bad/Self" } ] }""", "/components/0/m_prefab", "the template it is part of" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_speed": 1e39 } ] }""", "/components/0/m_speed", "not a sensible number" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_speed": -2e6 } ] }""", "/components/0/m_speed", "not a sensible number" },
        { """{ "name": "X", "position": [0, 1e300, 0] }""", "/position", "not a sensible number" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_offset": [1, 2, 3e7] } ] }""", "/components/0/m_offset", "not a sensible number" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_count": 1e10 } ] }""", "/components/0/m_count", "not a whole number" },
        { """{ "name": "X", "components": [ { "type": "Tuned", "m_count": 2.5 } ] }""", "/components/0/m_count", "not a whole number" },
    };

    /// <summary>
    /// OnCreate runs while Copy is still at work, so the copy made here is nested inside the outer
    /// one. Without a prefab it does nothing.
    /// </summary>
    public sealed class CopiesOnCreate : Component
    {
        public Template? m_prefab;

        protected override void OnCreate() => m_prefab?.Copy();
    }

    [Fact]
    public void Templates_whose_copies_copy_each_other_while_being_created_are_an_error_not_a_hang()
    {
        _world.WriteContent("Loop/A", """{ "name": "A", "components": [ { "type": "CopiesOnCreate", "m_prefab": "Loop/B" } ] }""");
        _world.WriteContent("Loop/B", """{ "name": "B", "components": [ { "type": "CopiesOnCreate", "m_prefab": "Loop/A" } ] }""");

        // Copying A creates its component, which copies B, whose component asks for A again while
        // the first A is unfinished. That second request must throw, or the nesting would go on
        // until the stack overflows. Both files have to exist beforehand, since a missing prefab
        // is an error of its own.
        var e = Assert.Throws<ContentException>(() => _world.Runtime.Content.LoadTemplate("Loop/A").Copy());

        Assert.EndsWith(Path.Combine("Loop", "A.json"), e.File);
        Assert.Contains("copies 'Loop/A' again while it is being created", e.Message);
    }

    [Theory, MemberData(nameof(BadContent))]
    public void Bad_content_is_an_error_naming_the_file_and_place(string json, string place, string problem)
    {
        // The path has to stay "Bad/Self": two rows of BadContent refer to it to make the file
        // include or reference itself.
        _world.WriteContent("Bad/Self", json);
        var e = Assert.Throws<ContentException>(() => _world.Runtime.Content.LoadTemplate("Bad/Self"));
        Assert.EndsWith(Path.Combine("Bad", "Self.json"), e.File);
        Assert.Equal(place, e.Place);
        Assert.Contains(problem, e.Message);
        Assert.Contains("Self.json at " + place, e.Message);
    }

    [Fact]
    public void Resource_paths_cannot_leave_the_content_folder()
    {
        // One path climbs out with "..", the other is absolute. Assert.Throws wants the exact
        // type, so this must be an ArgumentException about the path and not a ContentException
        // about a file.
        Assert.Throws<ArgumentException>(() => _world.Runtime.Content.LoadTemplate("../outside"));
        Assert.Throws<ArgumentException>(() => _world.Runtime.Content.LoadTemplate("/etc/passwd"));
    }

    public sealed class Palette : DataAsset
    {
        public List<Rgba> m_colours = new();
        public string m_name = "";
    }

    public sealed class UsesPalette : Component
    {
        public Palette? m_palette;
    }

    [Fact]
    public void Data_assets_load_once_by_path_and_are_shared()
    {
        // "assetType" selects the class to create. The two colours use both accepted notations, a
        // hex string and a list of numbers.
        _world.WriteContent("Data/Warm", """{ "assetType": "Palette", "m_name": "warm", "m_colours": ["#FF0000", [0, 1, 0]] }""");
        _world.WriteContent("Prefabs/P", """{ "name": "P", "components": [ { "type": "UsesPalette", "m_palette": "Data/Warm" } ] }""");
        var a = _world.Runtime.Content.LoadTemplate("Prefabs/P").Copy().GetComponent<UsesPalette>()!;
        var direct = _world.Runtime.Content.LoadAsset<Palette>("Data/Warm");
        // The asset was first loaded through the prefab's field, and loading it by path afterwards
        // returns the same object. A change made through one user is therefore seen by the others,
        // unlike the lists of template copies above.
        Assert.Same(direct, a.m_palette);
        Assert.Equal("warm", direct.m_name);
        Assert.Equal(new Rgba(0, 1, 0), direct.m_colours[1]);
        Assert.True(_world.Runtime.Content.IsDataAsset("Data/Warm"));
    }
}
