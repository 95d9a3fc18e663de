namespace DevStack;

/// <summary>
/// What a name shown to other players may hold: no control characters (they cut or hide text) and no bidirectional
/// embeddings, overrides or isolates (they reorder what follows, so a name reads as another).
/// </summary>
public static class NameCharacters
{
    public static bool AreSafe(string name)
    {
        foreach (var c in name)
        {
            if (char.IsControl(c) || c is (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'))
            {
                return false;
            }
        }

        return true;
    }
}
