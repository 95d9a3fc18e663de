/*
 * Keeps a list of roles per account and one set of the names taken across all accounts. A single
 * lock guards both and the id counter, so a role and its name appear together. Create checks the
 * input before taking the lock, then the account's limit, then the name. No method removes a role,
 * so a name once taken stays taken.
 */
using System.Globalization;

namespace DevStack.GameServer;

/// <summary>The roles of every account, in memory for the server's lifetime; names are unique ignoring case.</summary>
public sealed class RoleStore(int maxRolesPerAccount)
{
    public const int MaxNameLength = 12;
    public const int MinJob = 1;
    public const int MaxJob = 3;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, List<RoleRecord>> _byAccount = new(StringComparer.Ordinal);
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);
    private long _lastRoleId;

    public IReadOnlyList<RoleRecord> RolesOf(string accountId)
    {
        lock (_gate)
        {
            // Copied under the lock, so the caller can enumerate the result while Create adds to
            // the list.
            return _byAccount.TryGetValue(accountId, out var roles) ? [.. roles] : [];
        }
    }

    public RoleRecord? Find(string accountId, long roleId)
    {
        lock (_gate)
        {
            return _byAccount.TryGetValue(accountId, out var roles) ? roles.Find(r => r.RoleId == roleId) : null;
        }
    }

    /// <returns>A result code, and the new role when it is <see cref="ResultCodes.Ok"/>.</returns>
    public (int Result, RoleRecord? Role) Create(string accountId, string name, int job)
    {
        name = name.Trim();
        // Counts text elements, not chars: a letter followed by a combining accent is one of the
        // twelve.
        var letters = new StringInfo(name).LengthInTextElements;
        if (letters is 0 or > MaxNameLength || !NameCharacters.AreSafe(name) || job is < MinJob or > MaxJob)
        {
            return (ResultCodes.InvalidName, null);
        }

        lock (_gate)
        {
            if (!_byAccount.TryGetValue(accountId, out var roles))
            {
                roles = [];
                _byAccount.Add(accountId, roles);
            }

            // Checked before the name is added, since a refusal after that would leave the name
            // taken without a role.
            if (roles.Count >= maxRolesPerAccount)
            {
                return (ResultCodes.TooManyRoles, null);
            }

            if (!_names.Add(name))
            {
                return (ResultCodes.NameTaken, null);
            }

            var role = new RoleRecord(++_lastRoleId, accountId, name, job, 1);
            roles.Add(role);
            return (ResultCodes.Ok, role);
        }
    }
}
