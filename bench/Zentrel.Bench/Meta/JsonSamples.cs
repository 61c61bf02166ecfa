/*
 * Makes the JSON texts that MiniJsonBenchmarks parses. The payload is a literal, the save text
 * comes from serializing SaveRecord, and the catalog is appended product by product up to a
 * requested length. All values are constants or follow from a loop index, so each run parses the
 * same text and timings can be compared.
 */
using System.Globalization;
using System.Text;
using Zentrel.Game.Meta;

namespace Zentrel.Bench.Meta;

/// <summary>The texts the parser meets in the game: an SDK event payload, a save record, a store catalog.</summary>
public static class JsonSamples
{
    /// <summary>
    /// Mixes a nested object, an integer too large for 32 bits, a fraction, a boolean and a null in
    /// one short text.
    /// </summary>
    public static string Payload() =>
        "{\"event\":\"purchase_verified\",\"orderId\":\"GPA.3391-2207-1184-55012\",\"productId\":\"coins_pack_large\"," +
        "\"transactionKey\":\"8f14e45fceea167a5a36dedd4bea2543\",\"accountId\":\"acc-20931\",\"purchaseTime\":1734912345678," +
        "\"rewards\":{\"1\":5000,\"100\":3},\"verified\":true,\"price\":4.99,\"note\":null}";

    public static string SaveText() => Zentrel.Engine.RecordSerializer.Serialize(SaveRecord(), SaveJson.Default.SaveData);

    public static SaveData SaveRecord()
    {
        var d = new SaveData
        {
            updatedAtUnixMs = 1734912345678,
            coins = 12840,
            drills = 4,
            currentLevelIndex = 37,
            highestUnlockedLevelIndex = 37,
            progressStep = 212,
            musicMuted = true,
        };
        for (int k = 0; k < 3; k++)
        {
            // The spans are 200 to 215, 201 to 216 and 202 to 217, so the record's progressStep of
            // 212 falls inside all three.
            d.slotUnlocks.Add(new SlotUnlock { slotIndex = k + 3, startStep = 200 + k, untilStep = 215 + k });
        }
        for (int k = 0; k < 12; k++)
        {
            d.extraHoles.Add(new LevelHoles { levelId = "level_" + (20 + k).ToString(CultureInfo.InvariantCulture), count = 1 + k % 2 });
        }
        for (int k = 0; k < 40; k++)
        {
            // The eight-digit hex prefix keeps the 40 keys distinct: k = 10 starts with 0000000a.
            d.grantedTransactions.Add(k.ToString("x8", CultureInfo.InvariantCulture) + "c0ffee1234567890abcdef0123");
        }
        d.pendingPurchases.Add(new PendingPurchase
        {
            clientPurchaseId = "0123456789abcdef0123456789abcdef",
            accountId = "acc-20931",
            productId = "coins_pack_large",
            rewards = { new Reward(1, 5000), new Reward(100, 3) },
            createdAtUnixMs = 1734912340000,
        });
        // rewardJson is itself JSON held in a string, so its quotes have to be escaped in the
        // saved text.
        d.pendingRedeems.Add(new PendingRedeem
        {
            transactionKey = "redeem-77aa",
            accountId = "acc-20931",
            rewardJson = "{\"items\":[{\"item_id\":1,\"item_count\":500}]}",
            createdAtUnixMs = 1734912341000,
        });
        return d;
    }

    public static string Catalog(int targetBytes = 60_000)
    {
        // The spare 512 characters take the last product and the closing brackets without the
        // builder growing.
        var sb = new StringBuilder(targetBytes + 512);
        sb.Append("{\"revision\":42,\"currency\":\"USD\",\"products\":[");
        // Length is checked before a product is added, so the text ends somewhat past targetBytes
        // and the last product is whole.
        for (int k = 0; sb.Length < targetBytes; k++)
        {
            if (k > 0)
            {
                sb.Append(',');
            }
            // The doubled backslashes put real JSON escapes in the text for the parser to decode.
            // For k = 3 the product is hidden, has discount 0.3 and rewards of 2000 and 4; the
            // invariant culture keeps that 0.3 from becoming 0,3, which would break the JSON.
            sb.Append("{\"productId\":\"coins_pack_").Append(k).Append("\",\"title\":\"Pack of coins n\\u00b0").Append(k)
              .Append("\",\"description\":\"A handful of shiny coins \\\"for\\\" the road.\\nBest value!\",")
              .Append("\"price\":\"$").Append(k % 20).Append(".99\",\"priceMicros\":").Append(990000L + k * 1000000L)
              .Append(",\"sort\":").Append(k).Append(",\"visible\":").Append(k % 3 == 0 ? "false" : "true")
              .Append(",\"discount\":").Append((k % 7 / 10.0).ToString(CultureInfo.InvariantCulture))
              .Append(",\"rewards\":{\"1\":").Append(500 * (k + 1)).Append(",\"100\":").Append(k % 4 + 1).Append("},\"tags\":[\"coins\",\"sale\",null]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }
}
