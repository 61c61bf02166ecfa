namespace Zentrel.Game.Rules;

/// <summary>A search's answer: the outcome, a winning order (pin names and board indexes) when there is one, and the states opened.</summary>
public sealed record SolveResult(SolveOutcome Outcome, IReadOnlyList<string>? Order, IReadOnlyList<int>? Indexes, int States);
