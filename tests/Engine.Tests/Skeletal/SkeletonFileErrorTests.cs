/*
 * Feeds faulty skeleton JSON to SkeletonFiles.Read and checks that it fails with an
 * InvalidDataException whose message names the fault and its place. BrokenFiles pairs each text
 * with a part of the expected message, and the theory runs once for each pair. The misspelt
 * members and dangling names are the faults under test and must stay as they are.
 */
namespace Engine.Tests.Skeletal;

public sealed class SkeletonFileErrorTests
{
    /// <summary>
    /// Members without the outer braces, to be spliced into a row. The parent stands before its
    /// child, as the reader demands.
    /// </summary>
    private const string Bones = """ "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ] """;
    /// <summary>
    /// The bone "arm" comes from Bones, so a row that uses this needs Bones as well.
    /// </summary>
    private const string Slot = """ "slots": [ { "name": "body", "bone": "arm" } ] """;

    /// <summary>
    /// The $$ prefix makes {{Bones}} a splice while single braces stay JSON. Keep the rest of a row
    /// valid, or a different error may be reported first. Some faults are in the numbers: a lone
    /// weight of 0.5 does not make 1, index 2 needs a third vertex where there are two, key times 0
    /// and 0 do not grow, and a draw order shift of 1 pushes the only slot past the end.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{ "bones": [ { "name": "arm", "parent": "root" }, { "name": "root" } ] }""", "bone 'arm': the parent 'root' must be a bone listed before it" },
        { """{ "bones": [ { "name": "root", "rotaton": 5 } ] }""", "bone 'root' has the unknown member \"rotaton\"" },
        { """{ "bones": [ { "name": "root", "inherit": "some" } ] }""", "bone 'root': \"inherit\" must be" },
        { $$"""{ {{Bones}}, "slots": [ { "name": "body", "bone": "leg" } ] }""", "slot 'body': there is no bone 'leg'" },
        { $$"""{ {{Bones}}, "slots": [ { "name": "body", "bone": "arm", "attachment": "shirt" } ] }""", "slot 'body': no skin has its attachment 'shirt'" },
        { $$"""{ {{Bones}}, {{Slot}}, "skins": { "default": { "body": { "shirt": { "kind": "image" } } } } }""", "skin 'default', slot 'body', attachment 'shirt' needs a \"size\"" },
        {
            $$"""{ {{Bones}}, {{Slot}}, "skins": { "default": { "body": { "shirt": {} } } }, "atlas": { "pages": [ { "texture": { "$asset": "p" }, "size": [8, 8] } ], "regions": {} } }""",
            "skin 'default', slot 'body', attachment 'shirt': the atlas has no image 'shirt'"
        },
        {
            $$"""{ {{Bones}}, {{Slot}}, "skins": { "default": { "body": { "cloth": { "kind": "mesh", "vertices": [ { "uv": [0, 0], "bones": [["arm", 0, 0, 0.5]] } ], "triangles": [0, 0, 0] } } } } }""",
            "attachment 'cloth': \"vertices\" 0: the weights add up to 0.5, not 1"
        },
        {
            $$"""{ {{Bones}}, {{Slot}}, "skins": { "default": { "body": { "cloth": { "kind": "mesh", "vertices": [[0, 0, 0, 0], [1, 0, 1, 0]], "triangles": [0, 1, 2] } } } } }""",
            "attachment 'cloth': \"triangles\": the index 2 names no vertex"
        },
        { $$"""{ {{Bones}}, "animations": { "wave": { "bones": { "arm": { "rotation": [[0, 0], [0, 10]] } } } } }""", "animation 'wave', bone 'arm' rotation key 1: times must start at 0 or later and grow" },
        { $$"""{ {{Bones}}, "animations": { "wave": { "bones": { "arm": { "rotate": [[0, 0]] } } } } }""", "animation 'wave', bone 'arm' has the unknown member \"rotate\"" },
        { $$"""{ {{Bones}}, "animations": { "wave": { "bones": { "arm": { "scale": [[0, 1, 1, [1.5, 0, 1, 1]], [1, 2, 2]] } } } } }""", "animation 'wave', bone 'arm' scale key 0: the curve's x values must lie within 0..1" },
        { $$"""{ {{Bones}}, "animations": { "wave": { "bones": { "leg": { "rotation": [[0, 0]] } } } } }""", "animation 'wave': there is no bone 'leg'" },
        { $$"""{ {{Bones}}, {{Slot}}, "animations": { "wave": { "slots": { "body": { "attachment": [[0, "hat"]] } } } } }""", "animation 'wave', slot 'body' attachment key 0: no skin has the attachment 'hat'" },
        { $$"""{ {{Bones}}, {{Slot}}, "animations": { "wave": { "drawOrder": [[0, { "body": 1 }]] } } }""", "animation 'wave' draw order key 0: slot 'body' moved by 1 lands outside the slots" },
        { $$"""{ {{Bones}}, "animations": { "wave": { "events": [[0.5, "clap"]] } } }""", "animation 'wave' events key 0: there is no event 'clap'" },
        { $$"""{ {{Bones}}, "ik": { "reach": { "bones": ["root", "arm"], "target": "arm" } } }""", "IK constraint 'reach': the target 'arm' must not be one of its bones" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileFailsNamingWhatIsWrongAndWhere(string json, string expected)
    {
        // Assert.Throws wants exactly this type, so a derived exception fails the test too.
        var error = Assert.Throws<InvalidDataException>(() => SkeletonFiles.Read(json));
        // The expected texts are fragments, so the message may say more around them.
        Assert.Contains(expected, error.Message);
    }
}
