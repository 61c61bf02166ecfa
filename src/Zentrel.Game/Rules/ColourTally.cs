namespace Zentrel.Game.Rules;

/// <summary>One colour's pins at one moment: free of blockers, behind one, behind two or more, and waiting in holes.</summary>
public struct ColourTally
{
    public int Free;
    public int OneBlock;
    public int DeepBlock;
    public int Waiting;

    /// <summary>True when no pin of the colour is anywhere the choice looks.</summary>
    public readonly bool IsEmpty => Free == 0 && OneBlock == 0 && DeepBlock == 0 && Waiting == 0;
}
