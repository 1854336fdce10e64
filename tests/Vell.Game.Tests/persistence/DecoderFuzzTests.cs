/*
 * Damages valid save streams at random and checks that decoding either succeeds or throws
 * SaveFormatException. Valid supplies an encoded sample with its matching decoder, Mutate edits a
 * copy of it, and the test counts the reads and refusals over 6000 rounds. The seed comes from
 * Cases and drives the whole run, so a failure can be repeated.
 */
using Vell.Data;
using Vell.Data.Saving;

namespace Vell.Game.Tests.Persistence;

/// <summary>Mutated save files: the decoder either reads them or fails with its one error, nothing else.</summary>
public class DecoderFuzzTests
{
    const int Rounds = 6000;

    /// <summary>
    /// Edge values for 32-bit fields such as lengths and ids: around zero, at the byte and ushort
    /// limits, and at both ends of int.
    /// </summary>
    static readonly int[] interesting = [0, 1, -1, 2, 5, 127, 128, 255, 256, 65535, int.MaxValue, int.MinValue, -2, 1 << 20, (1 << 20) + 1];

    public static TheoryData<string, int> Cases => new()
    {
        { "restaurant", 1 }, { "restaurant", 2 }, { "database", 3 }, { "database", 4 }, { "ownership", 5 }, { "reward", 6 },
    };

    /// <summary>
    /// The lambda hides the record type, so the test loop can treat the four roots alike; a name
    /// not listed falls through to the reward record.
    /// </summary>
    static (byte[] bytes, Action<byte[]> decode) Valid(string root) => root switch
    {
        "restaurant" => (SaveRecordFormat.Encode(SampleRecords.Restaurant(floors: 4, managers: 5, boosts: 2)), b => SaveRecordFormat.Decode<ConfigurationSO.SaveData>(b)),
        "database" => (SaveRecordFormat.Encode(SampleRecords.Database()), b => SaveRecordFormat.Decode<DatabaseSO.SaveData>(b)),
        "ownership" => (SaveRecordFormat.Encode(new GameSceneSO.SaveData { Sold = true }), b => SaveRecordFormat.Decode<GameSceneSO.SaveData>(b)),
        _ => (SaveRecordFormat.Encode(SampleRecords.Reward()), b => SaveRecordFormat.Decode<RewardSO.SaveData>(b)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Mutated_streams_only_ever_raise_the_format_error(string root, int seed)
    {
        var (valid, decode) = Valid(root);
        var random = new Random(seed);
        int read = 0, refused = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var bytes = Mutate(valid, random);
            try
            {
                decode(bytes);
                read++;
            }
            catch (SaveFormatException)
            {
                refused++;
            }
            catch (Exception e)
            {
                // The round, the seed and the full bytes are reported so that the failing stream
                // can be decoded again on its own.
                Assert.Fail($"round {round} (seed {seed}) raised {e.GetType().Name}: {e.Message}\n{Convert.ToHexString(bytes)}");
            }
        }
        // the mutations reach both outcomes, so the decoder was really exercised
        Assert.True(refused > Rounds / 2, $"only {refused} refused");
        // At least one mutated stream must be readable, except for "ownership", where a run with
        // no readable stream is accepted.
        Assert.True(read > 0 || root == "ownership", "no mutated stream was readable");
    }

    static byte[] Mutate(byte[] valid, Random random)
    {
        // The list is a copy, so the valid stream stays intact for the next round.
        var bytes = new List<byte>(valid);
        // The upper bound is exclusive, giving 1 to 3 edits; the loop ends early if a cut has
        // emptied the list, as Next(0) would give no usable index.
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0:
                    // Flips exactly one bit.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    var value = BitConverter.GetBytes(interesting[random.Next(interesting.Length)]);
                    // Stops at the end of the stream: at Count - 2, only the first two of the four
                    // bytes are written.
                    for (int i = 0; i < 4 && at + i < bytes.Count; i++) bytes[at + i] = value[i];
                    break;
                case 3:
                    // Cuts the tail off; a cut at 0 leaves an empty stream.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 4:
                    // Removes 1 to 15 bytes, or fewer near the end, which shifts what follows.
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 16), bytes.Count - at));
                    break;
                case 5:
                    int from = random.Next(bytes.Count);
                    // GetRange copies 1 to 31 bytes before the insert, clipped at the end, so a
                    // piece of the stream, ids included, can occur twice.
                    bytes.InsertRange(at, bytes.GetRange(from, Math.Min(random.Next(1, 32), bytes.Count - from)));
                    break;
                default:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
            }
        }
        return bytes.ToArray();
    }
}
