namespace Zentrel.GrantFuzz;

/// <summary>
/// A promise a scenario broke: "double" (more than the books grant), "lost" (less, or a server transaction not
/// granted), "unverified" (a grant no server book holds), "foreign" (another account's grant in this account's record), "torn" (the save does not load), "stuck" (the clean
/// start could not finish), "crash" (the game raised).
/// </summary>
public sealed record Violation(string Kind, string Detail)
{
    public override string ToString() => Kind + ": " + Detail;
}
