/*
 * Spawns coin rows as stage items from JSON payloads and checks where the coins are laid and what
 * a saved stage retains. SpawnRow sends the payload through Stage.SpawnItem, the way level data
 * arrives, and the host then takes two steps before laidCoins is read. Layers and pickup content
 * must be registered before the stage spawns anything, so the constructor does that first.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content;
using Quorrel.Content.Pickups;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Level;

namespace Quorrel.Tests.Actors;

public sealed class CoinsTests : IDisposable
{
    const string TypeName = "Quorrel.Items.Coins";

    // A straight two-point row, 10 m along +z.
    const string StraightRow = "{\"spacing\":1.5,\"positions\":[{\"x\":0.0,\"y\":0.0,\"z\":0.0},{\"x\":0.0,\"y\":0.0,\"z\":10.0}],"
        + "\"tangents\":[{\"x\":0.0,\"y\":0.0,\"z\":1.0},{\"x\":0.0,\"y\":0.0,\"z\":1.0}],\"rolls\":[0.0,0.0]}";

    readonly HeadlessHost host = new(0.02f);
    readonly Stage stage;

    public CoinsTests()
    {
        GameLayers.Define();
        PickupContent.Register();
        stage = new SceneObject("stage").AddComponent<Stage>();
    }

    public void Dispose() => host.Dispose();

    Coins SpawnRow(string payload, Vector3 at) =>
        stage.SpawnItem("Coins", "", at, Quaternion.Identity, Vector3.One, [new(TypeName, payload)], Stage.InstantiateItemTemplate)
            .GetComponent<Coins>()!;

    /// <summary>
    /// Coins lie at 0, spacing, 2 * spacing and so on, short of the end. Over 10 m, spacing 1 gives
    /// 0 to 9, ten coins with none at 10; spacing 3 gives 0, 3, 6 and 9. A spacing of 0.2 lays none
    /// at all.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2.5f, 4)]
    [InlineData(3f, 4)]
    [InlineData(0.2f, 0)]
    public void A_row_lays_a_coin_every_spacing_from_the_start_and_none_on_the_end(float spacing, int expected)
    {
        // The invariant culture keeps a decimal point in the JSON; a comma would break the payload
        // on some machines.
        var row = SpawnRow(StraightRow.Replace("\"spacing\":1.5", "\"spacing\":" + spacing.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new Vector3(2, 0, 5));
        host.Step(2);

        Assert.Equal(10f, row.Path.Length, 3);
        Assert.Equal(expected, row.laidCoins.Count);
        for (int i = 0; i < expected; i++)
        {
            var p = row.laidCoins[i].Transform.Position;
            Assert.Equal(2f, p.X, 3);
            Assert.Equal(0f, p.Y, 3);
            Assert.Equal(5f + i * spacing, p.Z, 2);
            Assert.NotNull(row.laidCoins[i].GetComponent<Coin>());
        }
    }

    [Fact]
    public void Coins_on_a_curve_are_spaced_by_arc_length()
    {
        // An S-bend: the curve parameter runs fast in the middle and slow at the ends.
        var data = new Coins.Data
        {
            spacing = 0.5f,
            positions = [Vector3.Zero, new Vector3(0, 0, 10)],
            tangents = [new Vector3(6, 0, 0), new Vector3(-6, 0, 0)],
            rolls = [0f, 0f],
        };
        var row = SpawnRow(JsonRecord.Write(data), Vector3.Zero);
        host.Step(2);

        float length = row.Path.Length;
        // The end points are 10 m apart, so a length above 11 proves that the path really bends.
        Assert.True(length > 11f, $"length {length}");
        Assert.Equal((int)MathF.Ceiling(length / 0.5f), row.laidCoins.Count);
        for (int i = 1; i < row.laidCoins.Count; i++)
        {
            float gap = Vector3.Distance(row.laidCoins[i - 1].Transform.Position, row.laidCoins[i].Transform.Position);
            // The gap is measured straight while coins are spaced along the arc, so on a bend it
            // falls a little below 0.5; hence the wider margin on the low side.
            Assert.InRange(gap, 0.49f, 0.505f);
        }
    }

    [Fact]
    public void A_saved_stage_keeps_the_row_and_its_payload_but_not_the_laid_coins()
    {
        SpawnRow(StraightRow, new Vector3(0, 0, 3));
        host.Step(2);
        // At spacing 1.5 the coins lie at 0, 1.5 and so on up to 9, which makes seven.
        Assert.Equal(7, stage.GetComponentInChildren<Coins>()!.laidCoins.Count);

        var bytes = stage.Serialize();
        var copy = new SceneObject("copy").AddComponent<Stage>();
        copy.Deserialize(bytes, Stage.InstantiateItemTemplate);

        Assert.Equal(1, copy.Transform.ChildCount);
        var row = copy.Transform.GetChild(0).SceneObject.GetComponent<Coins>()!;
        // Compared as text, so field order and number format must survive the round trip as well
        // as the values.
        Assert.Equal(StraightRow, row.Serialize());
        Assert.Equal(new Vector3(0, 0, 3), row.Transform.LocalPosition);
    }
}
