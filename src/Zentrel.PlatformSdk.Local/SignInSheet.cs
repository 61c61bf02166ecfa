namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The local SDK asking who plays: the accounts known on this device and a new one. The main thread shows it (over
/// everything) and answers it once with <see cref="Choose"/> or <see cref="ChooseNew"/>; any thread may read it.
/// </summary>
public sealed class SignInSheet
{
    private readonly Action<LocalAccount?> answer;
    private int answered;

    internal SignInSheet(IReadOnlyList<LocalAccount> accounts, string newAccountName, Action<LocalAccount?> answer)
    {
        Accounts = accounts;
        NewAccountName = newAccountName;
        this.answer = answer;
    }

    /// <summary>The accounts offered, the most recently used first.</summary>
    public IReadOnlyList<LocalAccount> Accounts { get; }

    /// <summary>The name a new account would get ("Player 2").</summary>
    public string NewAccountName { get; }

    public bool IsAnswered => Volatile.Read(ref answered) != 0;

    /// <summary>Signs in one of the offered accounts; an account not offered is refused (false).</summary>
    public bool Choose(LocalAccount account)
    {
        if (account is null || !Accounts.Contains(account))
        {
            return false;
        }
        return Answer(account);
    }

    /// <summary>Signs in the offered account of that display name; false when there is none.</summary>
    public bool Choose(string displayName) =>
        Accounts.FirstOrDefault(a => string.Equals(a.DisplayName, displayName, StringComparison.Ordinal)) is { } a && Answer(a);

    /// <summary>Makes a new account on this device and signs it in.</summary>
    public bool ChooseNew() => Answer(null);

    private bool Answer(LocalAccount? account)
    {
        if (Interlocked.Exchange(ref answered, 1) != 0)
        {
            return false;
        }
        SignInSheets.Clear(this);
        answer(account);
        return true;
    }
}
