/*
 * Walks a parsed save section by section and compares its ids, counts and numbers with the
 * catalogue and the registered templates. Problem runs one check per section; each returns null to
 * let the next one run, or a text that ends the walk and becomes the answer. The checks also write
 * defaults for missing lists into the save itself, so a save that passed can be read without null
 * tests on those lists. Ids are range-checked before they are used as an index, so the order of
 * the tests matters.
 */
using System.Globalization;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Persistence;

/// <summary>
/// Decides whether a parsed world can be rebuilt with this catalogue and these templates, before
/// anything in the scene is touched. A key given as null counts as missing and gets its default; a
/// null inside a list, a number that is not finite, or an id outside its list makes the file unfit,
/// and the answer names the value (as a path such as <c>buildingList[3].categoryID = 12</c>), which
/// reads the same in every language. The writer runs the same check, so a file it writes always loads.
/// </summary>
public static class SaveFileCheck
{
    /// <summary>Largest sector map side accepted; far beyond any planet, small enough to allocate.</summary>
    public const int MaxGridSide = 1024;

    /// <summary>Highest conveyor shape code.</summary>
    public const int MaxConveyorShape = 9;

    /// <summary>Returns null when the world fits, else the path and value of the first thing that does not.</summary>
    public static string? Problem(SaveObject save, Database db, TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(save);
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(templates);
        // The defaults go into the caller's object, not a copy. The section checks below
        // dereference these five members without a null test of their own, so this has to come
        // first.
        save.gameSettings ??= new SaveLoadGameSettings();
        save.mapSettings ??= new SaveLoadMapSettings();
        save.database ??= new SaveLoadDatabase();
        save.buildingList ??= new List<SaveLoadBuilding>();
        save.mapObjectList ??= new List<SaveLoadMapObject>();
        // Whether each item's body can be made, looked up once rather than for every item of the world.
        var itemTemplates = new bool[db.item.Count];
        for (var i = 0; i < itemTemplates.Length; i++)
        {
            // The index is the item id, so Items can look an id up directly and use the array's
            // length as the upper limit for ids.
            itemTemplates[i] = templates.Contains(db.item[i].objectItem);
        }
        // The ?? chain stops at the first non-null answer, so later sections are then neither
        // checked nor given their defaults. A save is completely filled in only when the result is
        // null.
        return GameSettings(save.gameSettings)
            ?? MapSettings(save.mapSettings, db)
            ?? Researches(save.database, db)
            ?? MapObjects(save.mapObjectList, db, templates)
            ?? Buildings(save.buildingList, db, templates, itemTemplates);
    }

    private static string? GameSettings(SaveLoadGameSettings game)
    {
        // Only NaN and the infinities are refused here; a negative balance passes.
        if (!float.IsFinite(game.money))
        {
            return At("gameSettings.money", game.money);
        }
        // The finite test is needed beside the comparison because NaN < 0.0 is false, so NaN would
        // otherwise pass as a valid time.
        if (!double.IsFinite(game.timePlayed) || game.timePlayed < 0.0)
        {
            return At("gameSettings.timePlayed", game.timePlayed);
        }
        // Three values share one test, so the answer lists all of them, whichever failed: a tick
        // of -1 with 0 steps and 5 minutes gives "gameSettings.tick = -1, tickSteps = 0,
        // autosaveMinutes = 5".
        if (game.tick < 0 || game.tickSteps < 0 || !double.IsFinite(game.autosaveMinutes) || game.autosaveMinutes < 0.0)
        {
            return $"gameSettings.tick = {game.tick}, tickSteps = {game.tickSteps}, autosaveMinutes = {game.autosaveMinutes.ToString("R", CultureInfo.InvariantCulture)}";
        }
        game.moneyTransactions ??= new List<MoneyTransactions>();
        for (var i = 0; i < game.moneyTransactions.Count; i++)
        {
            var t = game.moneyTransactions[i];
            if (t is null)
            {
                return $"gameSettings.moneyTransactions[{i}] = null";
            }
            if (!float.IsFinite(t.money))
            {
                return At($"gameSettings.moneyTransactions[{i}].money", t.money);
            }
            // Missing texts do not make the file unfit; they become empty, while a missing
            // transaction or an amount that is not finite ends the check above.
            t.txt ??= "";
            t.date ??= "";
        }
        return null;
    }

    private static string? MapSettings(SaveLoadMapSettings map, Database db)
    {
        // The two lists directly on the map only get a default; the value and grid checks below
        // apply to the lists inside each planet.
        map.objectGenerationValues ??= new List<SaveLoadMapObjectGenerationValues>();
        map.sectorMapList ??= new List<SaveLoadMapSector>();
        map.planets ??= new List<SaveLoadPlanets>();
        // Planets are matched to the catalogue by position, so a save may have fewer than the
        // catalogue but not more. This limit is also what keeps db.planets[p] in range inside the
        // loop.
        if (map.planets.Count > db.planets.Count)
        {
            return $"mapSettings.planets has {Number(map.planets.Count)} entries; this version knows {Number(db.planets.Count)}";
        }
        for (var p = 0; p < map.planets.Count; p++)
        {
            var planet = map.planets[p];
            var path = $"mapSettings.planets[{p}]";
            if (planet is null)
            {
                return path + " = null";
            }
            planet.objectGenerationValues ??= new List<SaveLoadMapObjectGenerationValues>();
            planet.sectorMapList ??= new List<SaveLoadMapSector>();
            var kinds = db.planets[p].objectGenerations.Count;
            // Generation values are matched to the planet's kinds by position too: with 4 kinds, 0
            // to 4 entries pass and 5 are refused.
            if (planet.objectGenerationValues.Count > kinds)
            {
                return $"{path}.objectGenerationValues has {Number(planet.objectGenerationValues.Count)} entries; planet {Number(p)} has {Number(kinds)} kinds";
            }
            for (var k = 0; k < planet.objectGenerationValues.Count; k++)
            {
                var values = planet.objectGenerationValues[k];
                var valuesPath = $"{path}.objectGenerationValues[{k}]";
                if (values is null)
                {
                    return valuesPath + " = null";
                }
                if (!float.IsFinite(values.noise))
                {
                    return At(valuesPath + ".noise", values.noise);
                }
                // Zero is refused as well as negative numbers, unlike the amounts elsewhere in
                // this class, where zero is fine.
                if (!float.IsFinite(values.frequency) || values.frequency <= 0f)
                {
                    return At(valuesPath + ".frequency", values.frequency);
                }
                if (values.density < 1)
                {
                    return At(valuesPath + ".density", values.density);
                }
            }
            var rows = planet.sectorMapList;
            // A planet without a sectorMapList was given an empty one above, so it is refused here
            // too: for this list, missing is not the same as acceptable.
            if (rows.Count == 0)
            {
                return path + ".sectorMapList = []";
            }
            // Each row must be as long as the number of rows, so this one limit bounds both sides,
            // at most 1024 x 1024 = 1,048,576 values per planet. It is tested before the rows are
            // visited.
            if (rows.Count > MaxGridSide)
            {
                return $"{path}.sectorMapList has {Number(rows.Count)} rows";
            }
            for (var a = 0; a < rows.Count; a++)
            {
                if (rows[a] is null)
                {
                    return $"{path}.sectorMapList[{a}] = null";
                }
                rows[a].valueList ??= new List<int>();
                // The map must be square. With 3 rows, a row of 2 values is refused as "has 2
                // values for 3 rows"; a missing row list became empty just above and fails the
                // same way, because there is at least one row here.
                if (rows[a].valueList.Count != rows.Count)
                {
                    return $"{path}.sectorMapList[{a}].valueList has {Number(rows[a].valueList.Count)} values for {Number(rows.Count)} rows";
                }
            }
        }
        return null;
    }

    private static string? Researches(SaveLoadDatabase database, Database db)
    {
        database.researchList ??= new List<SaveLoadResearch>();
        // These two lists only get a default; of this section, only the research records are
        // compared with the catalogue.
        database.itemList ??= new List<float>();
        database.fluidList ??= new List<float>();
        for (var i = 0; i < database.researchList.Count; i++)
        {
            var record = database.researchList[i];
            if (record is null)
            {
                return $"database.researchList[{i}] = null";
            }
            // The id is a position in db.researches, so with 10 researches 0 to 9 pass.
            if (record.id < 0 || record.id >= db.researches.Count)
            {
                return At($"database.researchList[{i}].id", record.id);
            }
        }
        return null;
    }

    private static string? MapObjects(List<SaveLoadMapObject> objects, Database db, TemplateRegistry templates)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o is null)
            {
                return Path("mapObjectList", i) + " = null";
            }
            // This must come before the template lookup and IsKind, because IsKind indexes
            // db.planets with planetID without testing it.
            if (o.planetID < 0 || o.planetID >= db.planets.Count)
            {
                return At(Path("mapObjectList", i) + ".planetID", o.planetID);
            }
            if (!o.position.IsFinite())
            {
                return Path("mapObjectList", i) + ".position is not finite";
            }
            if (!o.scale.IsFinite())
            {
                return Path("mapObjectList", i) + ".scale is not finite";
            }
            if (!float.IsFinite(o.rotY))
            {
                return At(Path("mapObjectList", i) + ".rotY", o.rotY);
            }
            var key = MapObjectTemplate(o, db);
            if (key is null)
            {
                // A null key can come from either id, so this picks the one to name. If ID is -1
                // or a known kind, secondID was the one out of range: ID = -1 with secondID = 2
                // reports secondID. With ID = -2 it reports ID.
                return o.ID == -1 || IsKind(o, db) ? At(Path("mapObjectList", i) + ".secondID", o.secondID) : At(Path("mapObjectList", i) + ".ID", o.ID);
            }
            if (!templates.Contains(key))
            {
                return $"{Path("mapObjectList", i)} needs the template \"{key}\", which this version does not have";
            }
            // A key was found, so an ID of 0 or more is known to be a valid kind and can be used
            // as an index. Walls, with ID -1, have no kind and skip the vein test.
            if (o.ID >= 0)
            {
                var kind = db.planets[o.planetID].objectGenerations[o.ID];
                // The kind decides which list veinID points into: items for ore, fluids for a
                // fluid. For other kinds veinID is not tested.
                if (kind.typeOfMapObject == TypeOfMapObject.Ore && (o.veinID < 0 || o.veinID >= db.item.Count))
                {
                    return At(Path("mapObjectList", i) + ".veinID", o.veinID);
                }
                if (kind.typeOfMapObject == TypeOfMapObject.Fluid && (o.veinID < 0 || o.veinID >= db.fluid.Count))
                {
                    return At(Path("mapObjectList", i) + ".veinID", o.veinID);
                }
            }
            if (o.typeOfVein is not (0 or 1))
            {
                return At(Path("mapObjectList", i) + ".typeOfVein", o.typeOfVein);
            }
        }
        return null;
    }

    /// <summary>The template a map object record is made from, or null when its ids name none.</summary>
    public static string? MapObjectTemplate(SaveLoadMapObject o, Database db)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(db);
        // Repeated from MapObjects because this method is public and can be called with a record
        // that has not been checked.
        if (o.planetID < 0 || o.planetID >= db.planets.Count)
        {
            return null;
        }
        // An ID of -1 stands outside the planet's kinds: secondID then chooses between the
        // catalogue's two wall templates, the same ones for every planet.
        if (o.ID == -1)
        {
            return o.secondID switch
            {
                0 => db.fluidWall,
                1 => db.underGroundWall,
                _ => null,
            };
        }
        if (!IsKind(o, db))
        {
            return null;
        }
        var templates = db.planets[o.planetID].objectGenerations[o.ID].templates;
        // For a real kind, secondID is the position in that kind's template list; outside it the
        // result is null, like an unknown kind.
        return o.secondID >= 0 && o.secondID < templates.Count ? templates[o.secondID] : null;
    }

    /// <summary>
    /// Needs a planetID already known to be in range, which both callers test first.
    /// </summary>
    private static bool IsKind(SaveLoadMapObject o, Database db) =>
        o.ID >= 0 && o.ID < db.planets[o.planetID].objectGenerations.Count;

    private static string? Buildings(List<SaveLoadBuilding> buildings, Database db, TemplateRegistry templates, bool[] itemTemplates)
    {
        for (var i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (b is null)
            {
                return Path("buildingList", i) + " = null";
            }
            // The category is tested first because the valid range of buildingID is the length of
            // that category's own list.
            if (b.categoryID < 0 || b.categoryID >= db.buildingCategories.Count)
            {
                return At(Path("buildingList", i) + ".categoryID", b.categoryID);
            }
            var category = db.buildingCategories[b.categoryID].building;
            if (b.buildingID < 0 || b.buildingID >= category.Count)
            {
                return At(Path("buildingList", i) + ".buildingID", b.buildingID);
            }
            // Either flag alone asks for the same template key; having both set makes no
            // difference.
            var key = BuildingPlacement.TemplateKey(category[b.buildingID], b.isHighLvl1 || b.isSecondBuilding);
            if (!templates.Contains(key))
            {
                return $"{Path("buildingList", i)} needs the template \"{key}\", which this version does not have";
            }
            if (!b.position.IsFinite())
            {
                return Path("buildingList", i) + ".position is not finite";
            }
            if (!b.buildingColor.IsFinite())
            {
                return Path("buildingList", i) + ".buildingColor is not finite";
            }
            if (!float.IsFinite(b.rotY))
            {
                return At(Path("buildingList", i) + ".rotY", b.rotY);
            }
            // For this id, rigFluidID and slotItemID, -1 passes as well as any position in the
            // list: with 20 items, -1 to 19.
            if (b.heldItemID < -1 || b.heldItemID >= db.item.Count)
            {
                return At(Path("buildingList", i) + ".heldItemID", b.heldItemID);
            }
            // Id and amount share one test, so the answer gives both even when only one is wrong.
            if (b.rigFluidID < -1 || b.rigFluidID >= db.fluid.Count || !float.IsFinite(b.rigFluidAmount) || b.rigFluidAmount < 0f)
            {
                return At(Path("buildingList", i) + ".rigFluidID", b.rigFluidID) + ", rigFluidAmount = " + b.rigFluidAmount.ToString("R", CultureInfo.InvariantCulture);
            }
            if (b.slotItemID < -1 || b.slotItemID >= db.item.Count)
            {
                return At(Path("buildingList", i) + ".slotItemID", b.slotItemID);
            }
            // The lowest value accepted is -1 itself, and fractions above it pass, such as -0.5.
            if (!float.IsFinite(b.batchTicksLeft) || b.batchTicksLeft < -1f)
            {
                return At(Path("buildingList", i) + ".batchTicksLeft", b.batchTicksLeft);
            }
            if (b.someSetting < 0 || b.someSetting > MaxConveyorShape)
            {
                return At(Path("buildingList", i) + ".someSetting", b.someSetting);
            }
            // Whether the number names a recipe or (for a buyer) an item depends on the template; the
            // loader checks that once the building exists.
            if (b.recipeID < -1 || b.recipeID >= Math.Max(db.buildingRecipes.Count, db.item.Count))
            {
                return At(Path("buildingList", i) + ".recipeID", b.recipeID);
            }
            // The upper limit is the longer of the two lists, since this test does not tell
            // whether the number means an item or a fluid. With 30 items and 8 fluids, -1 to 29
            // pass.
            if (b.storageItemID < -1 || b.storageItemID >= Math.Max(db.item.Count, db.fluid.Count))
            {
                return At(Path("buildingList", i) + ".storageItemID", b.storageItemID);
            }
            var problem = Lists(b, i, db, itemTemplates);
            if (problem is not null)
            {
                return problem;
            }
        }
        return null;
    }

    private static string? Lists(SaveLoadBuilding b, int index, Database db, bool[] itemTemplates)
    {
        // Defaults for the amount and fluid lists come before the loops that read their Count. An
        // empty list has nothing to refuse, so a building without these keys passes.
        b.inItemAmount ??= new List<int>();
        b.inFluidAmount ??= new List<float>();
        b.outItemAmount ??= new List<int>();
        b.outFluidAmount ??= new List<float>();
        b.fluids ??= new List<SaveLoadFluid>();
        for (var i = 0; i < b.inItemAmount.Count; i++)
        {
            if (b.inItemAmount[i] < 0)
            {
                return At($"{Path("buildingList", index)}.inItemAmount[{i}]", b.inItemAmount[i]);
            }
        }
        for (var i = 0; i < b.outItemAmount.Count; i++)
        {
            if (b.outItemAmount[i] < 0)
            {
                return At($"{Path("buildingList", index)}.outItemAmount[{i}]", b.outItemAmount[i]);
            }
        }
        // The output amounts are looked at only when the input amounts are fine, so an answer
        // names one list.
        var fluidProblem = FiniteAmounts(b.inFluidAmount, index, "inFluidAmount") ?? FiniteAmounts(b.outFluidAmount, index, "outFluidAmount");
        if (fluidProblem is not null)
        {
            return fluidProblem;
        }
        for (var i = 0; i < b.fluids.Count; i++)
        {
            var fluid = b.fluids[i];
            if (fluid is null)
            {
                return $"{Path("buildingList", index)}.fluids[{i}] = null";
            }
            // An id of -1 passes here as well, but the amount beside it is still tested.
            if (fluid.id < -1 || fluid.id >= db.fluid.Count)
            {
                return At($"{Path("buildingList", index)}.fluids[{i}].id", fluid.id);
            }
            if (!float.IsFinite(fluid.amount) || fluid.amount < 0f)
            {
                return At($"{Path("buildingList", index)}.fluids[{i}].amount", fluid.amount);
            }
        }
        // All five lists are filled in before the first is checked, so a problem in one does not
        // leave the others null.
        b.outputItemsList ??= new List<SaveLoadItemsLists>();
        b.inputItemsList ??= new List<SaveLoadItemsLists>();
        b.otherItemList ??= new List<SaveLoadItemsLists>();
        b.otherItemList1 ??= new List<SaveLoadItemsLists>();
        b.portItemsList ??= new List<SaveLoadItemsLists>();
        return Items(b.outputItemsList, index, "outputItemsList", db, itemTemplates)
            ?? Items(b.portItemsList, index, "portItemsList", db, itemTemplates)
            ?? Items(b.inputItemsList, index, "inputItemsList", db, itemTemplates)
            ?? Items(b.otherItemList, index, "otherItemList", db, itemTemplates)
            ?? Items(b.otherItemList1, index, "otherItemList1", db, itemTemplates);
    }

    /// <summary>
    /// Despite the name, negative amounts are refused as well as those that are not finite; zero
    /// passes. The building parameter is the position in buildingList and serves only the path.
    /// </summary>
    private static string? FiniteAmounts(List<float> amounts, int building, string list)
    {
        for (var i = 0; i < amounts.Count; i++)
        {
            if (!float.IsFinite(amounts[i]) || amounts[i] < 0f)
            {
                return At($"{Path("buildingList", building)}.{list}[{i}]", amounts[i]);
            }
        }
        return null;
    }

    // Paths are made only for the answer: a world has a hundred thousand items to go through.
    private static string? Items(List<SaveLoadItemsLists> lists, int building, string list, Database db, bool[] itemTemplates)
    {
        for (var l = 0; l < lists.Count; l++)
        {
            var entry = lists[l];
            if (entry is null)
            {
                return $"{Path("buildingList", building)}.{list}[{l}] = null";
            }
            entry.itemList ??= new List<SaveLoadItem>();
            var items = entry.itemList;
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                // The array has one entry per catalogue item, so this range test also covers the
                // db.item lookup in the message below. Here -1 is refused, unlike for heldItemID:
                // an entry in a list must be a real item.
                if (item.id < 0 || item.id >= itemTemplates.Length)
                {
                    return At($"{Path("buildingList", building)}.{list}[{l}].itemList[{i}].id", item.id);
                }
                if (!itemTemplates[item.id])
                {
                    return $"{Path("buildingList", building)}.{list}[{l}].itemList[{i}] needs the template \"{db.item[item.id].objectItem}\", which this version does not have";
                }
                if (!item.position.IsFinite())
                {
                    return $"{Path("buildingList", building)}.{list}[{l}].itemList[{i}].position is not finite";
                }
                // Only finiteness matters; a negative time passes.
                if (!float.IsFinite(item.time))
                {
                    return At($"{Path("buildingList", building)}.{list}[{l}].itemList[{i}].time", item.time);
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Path("buildingList", 3) gives "buildingList[3]"; callers append the member name to it.
    /// </summary>
    private static string Path(string list, int index) => list + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    private static string At(string path, int value) => path + " = " + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Separate from the double overload so that a float is printed at its own precision: 0.1f
    /// gives "0.1", whereas widened to double it would give "0.10000000149011612".
    /// </summary>
    private static string At(string path, float value) => path + " = " + value.ToString("R", CultureInfo.InvariantCulture);

    private static string At(string path, double value) => path + " = " + value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Formats the counts in messages without the player's culture, so they read the same
    /// everywhere.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
