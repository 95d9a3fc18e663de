/*
 * Holds a switchable list of sub-emitters and reports entries with unusable emit counts.
 */
namespace Engine.Particles;

[Serializable]
public sealed class SubEmitters
{
    public bool Enabled;

    public List<SubEmitter> Emitters = [];

    internal IEnumerable<string> Problems()
    {
        for (var i = 0; i < Emitters.Count; i++)
        {
            // A null entry fails this pattern too; a null System or a count of 0 passes.
            if (Emitters[i] is not { EmitCount: >= 0 })
            {
                yield return $"SubEmitters.Emitters[{i}] needs an emit count of 0 or more";
            }
        }
    }
}
