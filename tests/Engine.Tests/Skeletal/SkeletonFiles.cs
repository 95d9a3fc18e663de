/*
 * Turns JSON text into SkeletonData for the skeleton tests, through the same SkeletonDataJson
 * reader that parses the content format, and holds a ready-made rig with animations. In that rig
 * "order" moves slot "c" by -2, from last place to first, and its later key lists no moves. In
 * "strike" the first "hit" overrides the event's int 1 with 7, while the second gives no values of
 * its own.
 */
using System.Text;
using Engine.Content.Formats;
using Engine.Skeletal;

namespace Engine.Tests.Skeletal;

/// <summary>Small skeleton files written in the content format, read the way content is.</summary>
internal static class SkeletonFiles
{
    /// <summary>
    /// The reader takes bytes, so the text is encoded as UTF-8 first. No texture lookup is passed,
    /// and broken input surfaces as the reader's InvalidDataException.
    /// </summary>
    public static SkeletonData Read(string json) => SkeletonDataJson.Read(Encoding.UTF8.GetBytes(json), "test");

    /// <summary>Three slots on one bone, attachments without an atlas, and animations of every timeline kind.</summary>
    public const string Timelines = """
        {
          "bones": [
            { "name": "root" },
            { "name": "b", "parent": "root", "rotation": 10 }
          ],
          "slots": [
            { "name": "a", "bone": "b", "attachment": "first" },
            { "name": "b", "bone": "b" },
            { "name": "c", "bone": "b", "color": "#ffffffff" }
          ],
          "events": { "hit": { "int": 1, "string": "sword" } },
          "skins": {
            "default": {
              "a": {
                "first": { "size": [10, 10] },
                "second": { "size": [20, 20] }
              }
            }
          },
          "animations": {
            "turn": { "bones": { "b": { "rotation": [[0, 0], [1, 90]] } } },
            "step": { "bones": { "b": { "position": [[0, 0, 0, "stepped"], [1, 10, 20]] } } },
            "grow": { "bones": { "b": { "scale": [[0, 1, 1, [0.5, 0, 1, 1]], [1, 3, 3]] } } },
            "lean": { "bones": { "b": { "shear": [[0, 0, 0], [2, 30, -10]] } } },
            "fade": { "slots": { "c": { "color": [[0, "#ffffffff"], [1, "#ff000000"]] } } },
            "swap": { "slots": { "a": { "attachment": [[0, "first"], [0.5, null], [1, "second"]] } } },
            "order": { "drawOrder": [[0.5, { "c": -2 }], [1]] },
            "strike": { "duration": 1, "events": [[0.25, "hit", { "int": 7 }], [0.75, "hit"]] }
          }
        }
        """;
}
