/*
 * Pins down the JSON text of the world file and the slot index, and how reading copes with float
 * rounding, unknown or missing keys and the older map layout. Sample builds the save that
 * ExpectedFile spells out, so the two have to change together. Most tests pass bytes straight
 * between the writing and parsing methods of SaveFiles; the autosave test goes through a
 * SaveFolder and a running SaveGame.
 */
using System.Text;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;

namespace Velmarch.Game.Tests.Persistence;

public sealed class SaveFormatTests
{
    /// <summary>One record of every kind, every list filled at least once, in the order the format gives.</summary>
    private const string ExpectedFile =
        "{\"gameSettings\":{\"money\":1234.5,\"gameVersion\":6,\"timePlayed\":3725,\"moneyTransactions\":[{\"money\":-50,\"txt\":\"Furnace\",\"date\":\"January - Y0\"}]," +
        // Fields added after the first layout come last in their record.
        "\"tick\":0,\"tickSteps\":0,\"autosaveMinutes\":0," +
        "\"hasCamera\":true,\"cameraPosition\":{\"x\":-30,\"y\":0,\"z\":12},\"cameraYaw\":90,\"cameraZoom\":20}," +
        "\"mapSettings\":{\"seed\":42,\"isSandbox\":true,\"objectGenerationValues\":[],\"sectorMapList\":[]," +
        "\"planets\":[{\"objectGenerationValues\":[{\"noise\":0.6,\"frequency\":12,\"density\":3}],\"sectorMapList\":[{\"valueList\":[0,1]},{\"valueList\":[2,0]}]}]}," +
        "\"database\":{\"researchList\":[{\"id\":0,\"unlocked\":true}],\"itemList\":[],\"fluidList\":[]}," +
        "\"buildingList\":[{\"buildingID\":2,\"categoryID\":6,\"isHighLvl1\":false,\"isUnderGround\":true," +
        "\"position\":{\"x\":1,\"y\":-50,\"z\":2.5},\"buildingColor\":{\"r\":0.25,\"g\":0.5,\"b\":0.75,\"a\":1},\"rotY\":90," +
        "\"someSetting\":5,\"isSecondBuilding\":false,\"recipeID\":12,\"storageItemID\":-1,\"pom0\":-1,\"pom1\":1," +
        "\"inItemAmount\":[3],\"inFluidAmount\":[1.5],\"outItemAmount\":[1],\"outFluidAmount\":[0.25]," +
        "\"outputItemsList\":[{\"itemList\":[{\"id\":6,\"position\":{\"x\":1,\"y\":0.5,\"z\":2},\"time\":0.4}]}],\"inputItemsList\":[]," +
        "\"otherItemList\":[{\"itemList\":[]}],\"otherItemList1\":[],\"fluids\":[{\"id\":1,\"amount\":2.5,\"showFluid\":true}],\"batchTicksLeft\":-1,\"sellTicks\":-1,\"waitsToDrain\":false,\"heldItemID\":-1,\"slotItemID\":-1,\"rigFluidID\":-1,\"rigFluidAmount\":0,\"portItemsList\":[]}]," +
        "\"mapObjectList\":[{\"planetID\":0,\"ID\":3,\"secondID\":0,\"position\":{\"x\":1,\"y\":-50,\"z\":2},\"rotY\":90," +
        "\"scale\":{\"x\":1,\"y\":1,\"z\":1},\"value\":8000,\"veinID\":0,\"typeOfVein\":1}]}";

    [Fact]
    public void TheWriterUsesTheFormatsKeysInTheFormatsOrderOnOneLine()
    {
        // The whole text is compared, so a renamed, moved or added key fails here, and so does a
        // stray space or line break.
        var text = Encoding.UTF8.GetString(SaveFiles.WorldBytes(Sample()));
        Assert.Equal(ExpectedFile, text);

        // Reading the text and writing it again must give the same text, which shows that the
        // reader drops none of the fields in the sample.
        var again = SaveFiles.ParseWorld(Encoding.UTF8.GetBytes(text), out var problem, out _);
        Assert.Equal(LoadProblemKind.None, problem);
        Assert.Equal(ExpectedFile, Encoding.UTF8.GetString(SaveFiles.WorldBytes(again!)));
    }

    [Fact]
    public void TheSlotIndexUsesItsKeysInOrder()
    {
        var data = SlotIndex.Fresh(2, 2, "23/12/2026 (14:05)");
        // Slot 0 stays as Fresh made it, so the expected text shows an empty slot, with its seed
        // of -1, beside a filled one.
        data.mainGameSaves[1] = new MainGameSaves { saveExists = true, dateSaved = "01/02/2026 (09:30)", timePlayed = 3725f, isSandbox = true, seed = 4242 };
        Assert.Equal(
            "{\"dateSaved\":\"23/12/2026 (14:05)\",\"mainGameSaves\":[{\"saveExists\":false,\"dateSaved\":\"\",\"timePlayed\":0,\"isSandbox\":false,\"seed\":-1}," +
            "{\"saveExists\":true,\"dateSaved\":\"01/02/2026 (09:30)\",\"timePlayed\":3725,\"isSandbox\":true,\"seed\":4242}],\"levelGameSaves\":[true,false]}",
            Encoding.UTF8.GetString(SaveFiles.IndexBytes(data)));
    }

    /// <summary>
    /// The values cover repeating fractions, both ends of the float range and negative zero.
    /// 16777217 is 2^24 + 1, which a float cannot hold, so that literal is already 16777216.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-1234.567f)]
    [InlineData(1e-7f)]
    [InlineData(16777217f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(-0f)]
    public void FloatsReadBackToTheSame32BitValue(float value)
    {
        var save = new SaveObject();
        save.gameSettings.money = value;
        // Dividing by seven gives one more value with a long decimal form, and puts it in a nested
        // record and not in a top-level setting.
        save.mapObjectList.Add(new SaveLoadMapObject { position = new SaveLoadVector(new System.Numerics.Vector3(value, -value, value / 7f)) });
        var back = SaveFiles.ParseWorld(SaveFiles.WorldBytes(save), out _, out _)!;
        // Bits are compared because 0 and -0 count as equal floats, so an ordinary comparison
        // would miss a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.gameSettings.money));
        Assert.Equal(BitConverter.SingleToInt32Bits(value / 7f), BitConverter.SingleToInt32Bits(back.mapObjectList[0].position.z));
    }

    [Fact]
    public void TimePlayedKeepsCountingAndAutosavingPastWhereAFloatStops()
    {
        using var folder = new SaveFolder();
        using var game = new SaveGame(folder.Path);
        game.Runtime.Settings.SetInt(Velmarch.Game.Core.State.GameGlobal.AutoSaveSettingKey, 1);
        // 2^24 s lies inside this stretch; one more second there was lost to float rounding.
        const double Start = 16_777_200;
        // The start is 16 seconds short of 2^24 = 16,777,216, so the 120-second run crosses that
        // point and continues for 104 seconds beyond it.
        game.Game.Global.timePlayed = Start;
        game.Game.RunSeconds(120f);
        Assert.Equal(Start + 120, game.Game.Global.timePlayed);
        var saved = SaveFiles.ParseWorld(folder.Bytes(SaveFiles.WorldFileName(0)), out _, out _)!;
        Assert.Equal(Start + 120, saved.gameSettings.timePlayed);
        // Two autosaves fall into the run, 60 seconds apart. The second pushed the first into the
        // newest backup, so finding Start + 60 there proves that both took place.
        Assert.Equal(Start + 60, SaveFiles.ParseWorld(folder.Bytes(SaveFiles.BackupFileName(0)), out _, out _)!.gameSettings.timePlayed);
    }

    [Fact]
    public void UnknownKeysAreIgnoredAndMissingOrNullKeysGetTheirDefaults()
    {
        // The text opens with a byte order mark and mixes the cases: unknown keys with nested
        // content, an explicit null for planets and inItemAmount, and records whose other keys are
        // absent.
        const string Text = "\uFEFF{\"gameSettings\":{\"money\":5,\"comment\":[1,{\"a\":null}]},\"future\":{\"x\":1},\"mapSettings\":{\"planets\":null}," +
            "\"database\":{},\"buildingList\":[{\"buildingID\":1,\"inItemAmount\":null}],\"mapObjectList\":[]}";
        var save = SaveFiles.ParseWorld(Encoding.UTF8.GetBytes(Text), out var problem, out _);
        Assert.Equal(LoadProblemKind.None, problem);
        // The check takes the catalogue and the templates as well as the save, so a game with the
        // building templates installed has to exist first.
        using var game = new Support.TestGame(beforeStart: Velmarch.Game.Buildings.BuildingsSetup.Install);
        Assert.Null(SaveFileCheck.Problem(save!, game.Db, game.Runtime.Templates));
        Assert.Equal(5f, save!.gameSettings.money);
        Assert.Empty(save.gameSettings.moneyTransactions);
        Assert.Empty(save.mapSettings.planets);
        Assert.Empty(save.mapObjectList);
        var building = Assert.Single(save.buildingList);
        // Defaults differ by field: the absent categoryID becomes 0, while recipeID,
        // storageItemID, pom0 and pom1 become -1. A reader that left them all at zero would fail
        // here.
        Assert.Equal((1, 0, -1, -1, -1, -1), (building.buildingID, building.categoryID, building.recipeID, building.storageItemID, building.pom0, building.pom1));
        Assert.Empty(building.inItemAmount);
        Assert.Empty(building.fluids);
    }

    [Fact]
    public void TheOlderLayoutBecomesPlanetZeroAndACurrentFileIsLeftAsItIs()
    {
        // In this layout the generation values and the sector map sit directly under mapSettings,
        // and there is no planets list.
        const string Old = "{\"gameSettings\":{\"gameVersion\":1},\"mapSettings\":{\"seed\":9," +
            "\"objectGenerationValues\":[{\"noise\":0.5,\"frequency\":4,\"density\":2}],\"sectorMapList\":[{\"valueList\":[1,2]},{\"valueList\":[0,0]}]}," +
            "\"database\":{},\"buildingList\":[],\"mapObjectList\":[]}";
        var old = SaveFiles.ParseWorld(Encoding.UTF8.GetBytes(Old), out _, out _)!;
        // Convert changes the object in place and returns whether it did so.
        Assert.True(OldLayoutConversion.Convert(old));
        var planet = Assert.Single(old.mapSettings.planets);
        Assert.Equal((0.5f, 4f, 2), (planet.objectGenerationValues[0].noise, planet.objectGenerationValues[0].frequency, planet.objectGenerationValues[0].density));
        Assert.Equal([[1, 2], [0, 0]], planet.sectorMapList.Select(r => r.valueList));
        // The lists must be moved and not just copied, or the map data would stand in the save
        // twice.
        Assert.Empty(old.mapSettings.objectGenerationValues);
        Assert.Empty(old.mapSettings.sectorMapList);

        var current = Sample();
        // The bytes are taken before Convert because it works on the same object; comparing
        // afterwards would otherwise prove nothing.
        var bytes = SaveFiles.WorldBytes(current);
        Assert.False(OldLayoutConversion.Convert(current));
        Assert.Equal(bytes, SaveFiles.WorldBytes(current));
    }

    /// <summary>
    /// Fields left unset here are part of the test, since ExpectedFile states their defaults. A new
    /// field with a default therefore changes the expected text even if this method stays the same.
    /// </summary>
    private static SaveObject Sample()
    {
        var save = new SaveObject();
        save.gameSettings.money = 1234.5f;
        save.gameSettings.gameVersion = 6;
        save.gameSettings.timePlayed = 3725f;
        save.gameSettings.moneyTransactions.Add(new MoneyTransactions { money = -50f, txt = "Furnace", date = "January - Y0" });
        (save.gameSettings.hasCamera, save.gameSettings.cameraPosition) = (true, new SaveLoadVector(new System.Numerics.Vector3(-30f, 0f, 12f)));
        (save.gameSettings.cameraYaw, save.gameSettings.cameraZoom) = (90f, 20f);
        save.mapSettings.seed = 42;
        save.mapSettings.isSandbox = true;
        var planet = new SaveLoadPlanets();
        planet.objectGenerationValues.Add(new SaveLoadMapObjectGenerationValues { noise = 0.6f, frequency = 12f, density = 3 });
        planet.sectorMapList.Add(new SaveLoadMapSector { valueList = [0, 1] });
        planet.sectorMapList.Add(new SaveLoadMapSector { valueList = [2, 0] });
        save.mapSettings.planets.Add(planet);
        save.database.researchList.Add(new SaveLoadResearch { id = 0, unlocked = true });
        // storageItemID and pom0 are not set and come out as -1, while the colour, given three
        // components, comes out with an alpha of 1.
        var building = new SaveLoadBuilding
        {
            buildingID = 2,
            categoryID = 6,
            isUnderGround = true,
            position = new SaveLoadVector(new System.Numerics.Vector3(1f, -50f, 2.5f)),
            buildingColor = new SaveLoadColor(new Velmarch.Platform.Rendering.Color(0.25f, 0.5f, 0.75f)),
            rotY = 90f,
            someSetting = 5,
            recipeID = 12,
            pom1 = 1,
        };
        building.inItemAmount.Add(3);
        building.inFluidAmount.Add(1.5f);
        building.outItemAmount.Add(1);
        building.outFluidAmount.Add(0.25f);
        var onBelt = new SaveLoadItemsLists();
        onBelt.itemList.Add(new SaveLoadItem { id = 6, position = new SaveLoadVector(new System.Numerics.Vector3(1f, 0.5f, 2f)), time = 0.4f });
        building.outputItemsList.Add(onBelt);
        // A list holding one empty record is written as [{"itemList":[]}], unlike otherItemList1,
        // which has no record and is written as []. Both forms must survive reading.
        building.otherItemList.Add(new SaveLoadItemsLists());
        building.fluids.Add(new SaveLoadFluid { id = 1, amount = 2.5f, showFluid = true });
        save.buildingList.Add(building);
        // planetID, secondID and veinID are left out and appear as 0 in the expected text.
        save.mapObjectList.Add(new SaveLoadMapObject
        {
            ID = 3,
            position = new SaveLoadVector(new System.Numerics.Vector3(1f, -50f, 2f)),
            rotY = 90f,
            scale = new SaveLoadVector(System.Numerics.Vector3.One),
            value = 8000,
            typeOfVein = 1,
        });
        return save;
    }
}
