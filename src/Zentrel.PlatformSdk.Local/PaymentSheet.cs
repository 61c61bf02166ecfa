namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// A payment the local SDK asks the player to confirm. The main thread shows it (over everything) and answers it
/// once with <see cref="Pay"/> or <see cref="Cancel"/>; any thread may read it.
/// </summary>
public sealed class PaymentSheet
{
    private readonly Action<bool> answer;
    private int answered;

    internal PaymentSheet(string productId, string priceLabel, string description, Action<bool> answer)
    {
        ProductId = productId;
        PriceLabel = priceLabel;
        Description = description;
        this.answer = answer;
    }

    public string ProductId { get; }

    /// <summary>The price as shown ("$0.99").</summary>
    public string PriceLabel { get; }

    /// <summary>What the product gives, in words ("500 coins").</summary>
    public string Description { get; }

    public bool IsAnswered => Volatile.Read(ref answered) != 0;

    /// <summary>The player confirms; later answers are ignored.</summary>
    public void Pay() => Answer(true);

    /// <summary>The player declines; later answers are ignored.</summary>
    public void Cancel() => Answer(false);

    private void Answer(bool paid)
    {
        if (Interlocked.Exchange(ref answered, 1) != 0)
        {
            return;
        }
        PaymentSheets.Clear(this);
        answer(paid);
    }
}
