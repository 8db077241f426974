/*
 * Finds what is wrong in an already deserialized catalogue and returns it as a list, which is
 * empty when no check objects. Validate creates one Checker, whose check methods share the
 * catalogue, the languages and the growing Problems list. NoEmptyEntries has to come first,
 * because the later checks open list entries freely; if it finds a null, nothing else runs. After
 * that each check walks its own part of the content and hands single fields to small helpers,
 * which add a problem and carry on instead of throwing.
 */
using System.Globalization;
using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Content;

/// <summary>
/// Checks the catalogue against itself and its texts: every id in range, every key well formed,
/// every cited text present. It reports every problem found, not only the first, so a content author
/// fixes them in one go.
/// </summary>
internal static class CatalogueValidator
{
    /// <summary>Fluid 4 is the rocket fuel that cargo rockets and space buyers burn.</summary>
    public const int RocketFuelFluid = 4;

    /// <summary>Category 2 holds the production buildings, one per kind in kind order (the recipe browser relies on it).</summary>
    public const int ProductionCategory = 2;

    /// <summary>
    /// Expects localizations in language order with localeFiles parallel to it, as CatalogueLoader
    /// builds them: index 0 is the fallback language, and a bad text is blamed on the file at the
    /// same index.
    /// </summary>
    public static List<ContentProblem> Validate(
        CatalogueFile catalogue,
        IReadOnlyList<Localization> localizations,
        string catalogueFile,
        IReadOnlyList<string> localeFiles)
    {
        var check = new Checker(catalogue, localizations, catalogueFile);
        if (!check.NoEmptyEntries())
        {
            return check.Problems;
        }
        // None of these checks reads the outcome of another, so their order decides only the order
        // of the report. Each must therefore cope with ids that an earlier one has already found
        // bad.
        check.TopLevel();
        check.Items();
        check.Fluids();
        check.Recipes();
        check.Categories();
        check.Researches();
        check.Planets();
        check.Texts(localeFiles);
        return check.Problems;
    }

    private sealed class Checker
    {
        private readonly CatalogueFile c;
        private readonly IReadOnlyList<Localization> languages;
        private readonly string file;

        public Checker(CatalogueFile catalogue, IReadOnlyList<Localization> languages, string file)
        {
            c = catalogue;
            this.languages = languages;
            this.file = file;
        }

        public List<ContentProblem> Problems { get; } = new();

        /// <summary>A list entry written as null would break every later check, so they are found first.</summary>
        public bool NoEmptyEntries()
        {
            Entries("item", c.item);
            Entries("fluid", c.fluid);
            Entries("researches", c.researches);
            // The inner lists are reached through the entries, so they are looked at only when
            // every recipe is present; a null recipe would otherwise throw in the loop.
            if (Entries("buildingRecipes", c.buildingRecipes))
            {
                for (var i = 0; i < c.buildingRecipes.Count; i++)
                {
                    var recipe = c.buildingRecipes[i];
                    Entries($"buildingRecipes[{i}].itemInput", recipe.itemInput);
                    Entries($"buildingRecipes[{i}].itemOutput", recipe.itemOutput);
                    Entries($"buildingRecipes[{i}].fluidInput", recipe.fluidInput);
                    Entries($"buildingRecipes[{i}].fluidOutput", recipe.fluidOutput);
                }
            }
            if (Entries("buildingCategories", c.buildingCategories))
            {
                for (var i = 0; i < c.buildingCategories.Count; i++)
                {
                    Entries($"buildingCategories[{i}].building", c.buildingCategories[i].building);
                }
            }
            if (Entries("planets", c.planets))
            {
                for (var i = 0; i < c.planets.Count; i++)
                {
                    Entries($"planets[{i}].regions", c.planets[i].regions);
                    // Same rule one level deeper: the template lists are opened only when each
                    // generation of this planet exists.
                    if (Entries($"planets[{i}].objectGenerations", c.planets[i].objectGenerations))
                    {
                        for (var k = 0; k < c.planets[i].objectGenerations.Count; k++)
                        {
                            Entries($"planets[{i}].objectGenerations[{k}].templates", c.planets[i].objectGenerations[k].templates);
                        }
                    }
                }
            }
            // Counts the whole list, which is right only while this is the first check to run.
            return Problems.Count == 0;
        }

        public void TopLevel()
        {
            Template("(catalogue)", "fluidWall", c.fluidWall);
            Template("(catalogue)", "underGroundWall", c.underGroundWall);
            Icon("(catalogue)", "fluidImage", c.fluidImage, required: true);
            Icon("(catalogue)", "defImage", c.defImage, required: true);
            var t = c.gameSettings;
            NotNegative("gameSettings", "startingMoney", t.startingMoney);
            NotNegative("gameSettings", "electricityPricePerBuilding", t.electricityPricePerBuilding);
            NotNegative("gameSettings", "treePrice", t.treePrice);
            NotNegative("gameSettings", "underGroundWallPrice", t.underGroundWallPrice);
            NotNegative("gameSettings", "parcelPrice", t.parcelPrice);
        }

        public void Items()
        {
            for (var i = 0; i < c.item.Count; i++)
            {
                var item = c.item[i];
                var entry = $"item[{i}]";
                Name(entry, item.nameId);
                Research(entry, item.researchId, noneAllowed: false);
                NotNegative(entry, "price", item.price);
                if (item.stackSizeBuyerStorage < 1)
                {
                    Add(entry, $"stackSizeBuyerStorage {item.stackSizeBuyerStorage} must be at least 1");
                }
                if (item.stackSizeStorage < 1)
                {
                    Add(entry, $"stackSizeStorage {item.stackSizeStorage} must be at least 1");
                }
                if (item.typeOfBuyer == TypeOfBuyer.Space)
                {
                    Add(entry, "typeOfBuyer must be Item or Robot; a space buyer takes every item anyway");
                }
                Icon(entry, "image", item.image, required: true);
                Template(entry, "objectItem", item.objectItem);
                Template(entry, "hologramItem", item.hologramItem);
            }
        }

        public void Fluids()
        {
            // Ids are positions counted from 0, so the rocket fuel at 4 needs at least five
            // fluids: with four the last id is 3 and the check fires.
            if (c.fluid.Count <= RocketFuelFluid)
            {
                Add("fluid", $"holds {c.fluid.Count} fluids; at least {RocketFuelFluid + 1} are needed, as fluid {RocketFuelFluid} is the rocket fuel");
            }
            for (var i = 0; i < c.fluid.Count; i++)
            {
                var fluid = c.fluid[i];
                var entry = $"fluid[{i}]";
                Name(entry, fluid.nameId);
                // A negative id is accepted here and means that no research is cited.
                Research(entry, fluid.researchId, noneAllowed: true);
                NotNegative(entry, "price", fluid.price);
                // NaN makes every ordered comparison false, so <= alone would let it through;
                // IsFinite catches it, and infinity too. The same pairing recurs in other float
                // checks.
                if (!float.IsFinite(fluid.stackSizeStorage) || fluid.stackSizeStorage <= 0f)
                {
                    Add(entry, $"stackSizeStorage {Number(fluid.stackSizeStorage)} must be above 0");
                }
                Template(entry, "hologramItem", fluid.hologramItem);
            }
        }

        public void Recipes()
        {
            for (var i = 0; i < c.buildingRecipes.Count; i++)
            {
                var recipe = c.buildingRecipes[i];
                var entry = $"buildingRecipes[{i}]";
                Name(entry, recipe.nameId);
                Research(entry, recipe.researchId, noneAllowed: false);
                Icon(entry, "image", recipe.image, required: true);
                // Zero is allowed, unlike for amounts and stack sizes.
                if (!float.IsFinite(recipe.time) || recipe.time < 0f)
                {
                    Add(entry, $"time {Number(recipe.time)} must be 0 or more seconds");
                }
                if (recipe.typeOfRecipe == TypeOfRecipes.None)
                {
                    Add(entry, "typeOfRecipe must name a production kind, not None");
                }
                RecipeItems(entry, "itemInput", recipe.itemInput);
                RecipeItems(entry, "itemOutput", recipe.itemOutput);
                RecipeFluids(entry, "fluidInput", recipe.fluidInput);
                RecipeFluids(entry, "fluidOutput", recipe.fluidOutput);

                if (recipe.itemOutput.Count + recipe.fluidOutput.Count == 0)
                {
                    Add(entry, "produces nothing");
                }
                if (recipe.typeOfRecipe != TypeOfRecipes.None)
                {
                    var ports = ProductionPorts.For(recipe.typeOfRecipe);
                    // The recipe's list lengths are put in the same shape as the ports of its
                    // kind, since each list entry takes a port of its own. Using fewer than the
                    // building has is fine; one too many in any of the four counts is a problem,
                    // so three item inputs fail on a kind with two even if a fluid input is free.
                    var needed = new ProductionPorts(recipe.itemInput.Count, recipe.fluidInput.Count, recipe.itemOutput.Count, recipe.fluidOutput.Count);
                    if (needed.ItemInputs > ports.ItemInputs || needed.FluidInputs > ports.FluidInputs
                        || needed.ItemOutputs > ports.ItemOutputs || needed.FluidOutputs > ports.FluidOutputs)
                    {
                        Add(entry, $"needs {Ports(needed)}; a {recipe.typeOfRecipe} has {Ports(ports)}");
                    }
                }
            }
        }

        private static string Ports(ProductionPorts p) =>
            $"{p.ItemInputs} item and {p.FluidInputs} fluid inputs, {p.ItemOutputs} item and {p.FluidOutputs} fluid outputs";

        public void Categories()
        {
            for (var ci = 0; ci < c.buildingCategories.Count; ci++)
            {
                var category = c.buildingCategories[ci];
                var categoryEntry = $"buildingCategories[{ci}]";
                Icon(categoryEntry, "image", category.image, required: true);
                if (category.building.Count == 0)
                {
                    Add(categoryEntry, "holds no building");
                }
                for (var bi = 0; bi < category.building.Count; bi++)
                {
                    BuildingEntry($"{categoryEntry}.building[{bi}]", category.building[bi]);
                }
            }

            // Without this return the index below would be out of range: category 2 exists only
            // from three categories on.
            if (c.buildingCategories.Count <= ProductionCategory)
            {
                Add("buildingCategories", $"category {ProductionCategory} must hold the production buildings, but there are only {c.buildingCategories.Count} categories");
                return;
            }
            var production = c.buildingCategories[ProductionCategory].building;
            // The number behind LargeAssembler serves as the count of kinds, which relies on the
            // kinds being numbered from 1 without gaps and LargeAssembler being the last. A kind
            // added after it would need this line changed.
            var kinds = (int)TypeOfRecipes.LargeAssembler;
            // The length is compared first, so the loop cannot index past the end. Position k must
            // hold kind k + 1: position 0 holds kind 1, and the loop ends at the first mismatch.
            var inOrder = production.Count == kinds;
            for (var k = 0; inOrder && k < kinds; k++)
            {
                inOrder = production[k].typeOfRecipe == (TypeOfRecipes)(k + 1);
            }
            if (!inOrder)
            {
                var found = new List<string>();
                foreach (var b in production)
                {
                    found.Add(b.typeOfRecipe.ToString());
                }
                Add($"buildingCategories[{ProductionCategory}]", $"must hold one building of each production kind in kind order (PartAssembler to LargeAssembler), but holds: {string.Join(", ", found)}");
            }
        }

        public void Researches()
        {
            var count = c.researches.Count;
            for (var i = 0; i < count; i++)
            {
                var research = c.researches[i];
                var entry = $"researches[{i}]";
                Name(entry, research.nameId);
                Icon(entry, "image", research.image, required: true);
                if (research.price < 0)
                {
                    Add(entry, $"price {research.price} must not be negative");
                }
                // Fresh for each research, since a prerequisite may be shared by several
                // researches but named only once by each.
                var seen = new HashSet<int>();
                foreach (var prerequisite in research.researchesId)
                {
                    if (prerequisite < 0 || prerequisite >= count)
                    {
                        Add(entry, $"researchesId names research {prerequisite}, but there are only {count} researches");
                    }
                    else if (prerequisite == i)
                    {
                        Add(entry, "researchesId names the research itself");
                    }
                    else if (!seen.Add(prerequisite))
                    {
                        Add(entry, $"researchesId names research {prerequisite} twice");
                    }
                }
            }
            // Needs the whole graph, so it runs once after the loop; the out-of-range and self
            // references rejected above are skipped there.
            FindResearchCycle();
        }

        public void Planets()
        {
            if (c.planets.Count == 0)
            {
                Add("planets", "holds no planet; planet 0 is the first world");
            }
            for (var pi = 0; pi < c.planets.Count; pi++)
            {
                var planet = c.planets[pi];
                var entry = $"planets[{pi}]";
                Name(entry, planet.nameId);
                Icon(entry, "image", planet.image, required: true);
                if (planet.mapSize < 1)
                {
                    Add(entry, $"mapSize {planet.mapSize} must be at least 1");
                }
                if (planet.regions.Count == 0)
                {
                    Add(entry, "has no terrain band in regions");
                }
                for (var ri = 0; ri < planet.regions.Count; ri++)
                {
                    var height = planet.regions[ri].height;
                    // Each band is compared with the one before it, starting from the second.
                    // Equal heights pass; heights 0.2, 0.5, 0.4 report the third.
                    if (!float.IsFinite(height))
                    {
                        Add($"{entry}.regions[{ri}]", "height must be a finite number");
                    }
                    else if (ri > 0 && height < planet.regions[ri - 1].height)
                    {
                        Add($"{entry}.regions[{ri}]", $"height {Number(height)} is below the band before it; bands go in ascending height, or this one is never used");
                    }
                }

                var defaults = 0;
                for (var ki = 0; ki < planet.objectGenerations.Count; ki++)
                {
                    var kind = planet.objectGenerations[ki];
                    if (kind.isDefault)
                    {
                        defaults++;
                    }
                    Kind($"{entry}.objectGenerations[{ki}]", kind);
                }
                if (defaults > 1)
                {
                    Add(entry, $"has {defaults} object generations marked isDefault; at most one drives the ground texture");
                }
            }
        }

        /// <summary>
        /// Checks two things: that language 0 has each text the game cites, and that format texts
        /// in each language fit their number of arguments. It adds to Problems directly, because
        /// Add would blame the catalogue file.
        /// </summary>
        public void Texts(IReadOnlyList<string> localeFiles)
        {
            var fallbackFile = localeFiles.Count > 0 ? localeFiles[0] : "locales";
            foreach (var id in TextIds.Cited)
            {
                // TextOf gives an empty text both for an id past the end and for one the loader
                // filled in, so either counts as missing.
                if (TextOf(0, id).Length == 0)
                {
                    Problems.Add(new ContentProblem(fallbackFile, $"texts[\"{id}\"]", "is missing; the game cites this text, so language 0 must have it"));
                }
            }
            for (var language = 0; language < languages.Count; language++)
            {
                var texts = languages[language].locale;
                for (var id = 0; id < texts.Count; id++)
                {
                    // With zero arguments the text is not checked as a format. Empty texts are
                    // passed over because the loader pads each language to the same length, so a
                    // translation may leave texts out.
                    var arguments = TextIds.FormatArgumentCount(id);
                    if (arguments > 0 && texts[id].Length > 0 && !IsFormat(texts[id], arguments))
                    {
                        Problems.Add(new ContentProblem(localeFiles[language], $"texts[\"{id}\"]", arguments == 1
                            ? "must be a format with the placeholder {0} and no other"
                            : $"must be a format with the placeholders {{0}} to {{{arguments - 1}}} and no others"));
                    }
                }
            }
        }

        private void BuildingEntry(string entry, Building building)
        {
            Name(entry, building.nameId);
            Research(entry, building.researchId, noneAllowed: true);
            Icon(entry, "image", building.image, required: true);
            if (building.price < 0)
            {
                Add(entry, $"price {building.price} must not be negative");
            }
            Template(entry, "buildingLvl0", building.buildingLvl0);
            // A line or a building with haveSecondary must name a second template. For the rest
            // the field is optional, but a key that is written still has to be well formed.
            var needsSecond = building.typeOfBuild == TypeOfBuild.Line || building.haveSecondary;
            if (needsSecond || building.buildingLvl1.Length > 0)
            {
                Template(entry, "buildingLvl1", building.buildingLvl1);
            }
            var isLine = building.typeOfBuild == TypeOfBuild.Line;
            // Two conditions must agree: drawn as a line, and being something other than a plain
            // Building. The outer != on two booleans is true when they differ: a Pipe that is not
            // a Line gives false != true and is reported, and so is a Line of type Building, true
            // != false. isLine then picks the message that fits.
            if (isLine != (building.typeOfBuilding != TypeOfBuilding.Building))
            {
                Add(entry, isLine
                    ? "is drawn as a line, so typeOfBuilding must be Conveyor, Pipe or Rail"
                    : $"typeOfBuilding {building.typeOfBuilding} is drawn as a line, so typeOfBuild must be Line");
            }
            if (!building.onGround && !building.onUnderGround)
            {
                Add(entry, "can stand neither onGround nor onUnderGround");
            }
            if (building.size.X <= 0f || building.size.Y <= 0f || building.size.Z <= 0f)
            {
                Add(entry, "size must be above 0 on every axis");
            }
        }

        private void Kind(string entry, ObjectGeneration kind)
        {
            Name(entry, kind.nameId);
            if (kind.templates.Count == 0)
            {
                Add(entry, "has no template to place");
            }
            for (var t = 0; t < kind.templates.Count; t++)
            {
                Template(entry, $"templates[{t}]", kind.templates[t]);
            }
            if (!float.IsFinite(kind.frequency) || kind.frequency <= 0f)
            {
                Add(entry, $"frequency {Number(kind.frequency)} must be above 0 (cell coordinates are divided by it)");
            }
            if (!float.IsFinite(kind.noise))
            {
                Add(entry, "noise must be a finite number");
            }
            if (kind.density < 0)
            {
                Add(entry, $"density {kind.density} must not be negative");
            }
            // Each value is checked on its own above and against its slider limits here, so one
            // bad number can be reported twice.
            Range(entry, "Noise", kind.minNoise, kind.maxNoise, kind.noise);
            Range(entry, "Frequency", kind.minFrequency, kind.maxFrequency, kind.frequency);
            Range(entry, "Density", kind.minDensity, kind.maxDensity, kind.density);
            // Only these two cases check an id, and their when guards let a valid one pass through
            // the switch without a match. For other types oreID and fluidID are not looked at.
            switch (kind.typeOfMapObject)
            {
                case TypeOfMapObject.Ore when kind.oreID < 0 || kind.oreID >= c.item.Count:
                    Add(entry, $"oreID {kind.oreID} is not an item (there are {c.item.Count})");
                    break;
                case TypeOfMapObject.Fluid when kind.fluidID < 0 || kind.fluidID >= c.fluid.Count:
                    Add(entry, $"fluidID {kind.fluidID} is not a fluid (there are {c.fluid.Count})");
                    break;
            }
        }

        /// <summary>
        /// Reports each null in the list and returns false if there was one, which tells the caller
        /// whether it may open the entries.
        /// </summary>
        private bool Entries<T>(string list, List<T> entries)
        {
            var complete = true;
            for (var i = 0; i < entries.Count; i++)
            {
                if (entries[i] is null)
                {
                    Add($"{list}[{i}]", "is null; write the entry or remove it");
                    complete = false;
                }
            }
            return complete;
        }

        /// <summary>
        /// The limits are judged first, and the value is compared only when they form a range. Both
        /// ends are inclusive, and min may equal max.
        /// </summary>
        private void Range(string entry, string name, float min, float max, float value)
        {
            if (!float.IsFinite(min) || !float.IsFinite(max) || min > max)
            {
                Add(entry, $"min{name} {Number(min)} and max{name} {Number(max)} do not form a range");
            }
            else if (value < min || value > max)
            {
                // Lowers the first letter to get the field's name: "Noise" serves for minNoise and
                // maxNoise and becomes noise for the value itself.
                Add(entry, $"{char.ToLowerInvariant(name[0])}{name[1..]} {Number(value)} lies outside its slider range {Number(min)} to {Number(max)}");
            }
        }

        private void RecipeItems(string entry, string list, List<RecipeItem> items)
        {
            for (var i = 0; i < items.Count; i++)
            {
                var slot = items[i];
                if (slot.itemID < 0 || slot.itemID >= c.item.Count)
                {
                    Add(entry, $"{list}[{i}] names item {slot.itemID}, but there are only {c.item.Count} items");
                }
                if (slot.itemAmount < 1)
                {
                    Add(entry, $"{list}[{i}] amount {slot.itemAmount} must be at least 1");
                }
            }
        }

        /// <summary>
        /// Works like RecipeItems, except that an amount may be a fraction: 0.5 passes, while 0
        /// does not.
        /// </summary>
        private void RecipeFluids(string entry, string list, List<RecipeFluid> fluids)
        {
            for (var i = 0; i < fluids.Count; i++)
            {
                var slot = fluids[i];
                if (slot.fluidID < 0 || slot.fluidID >= c.fluid.Count)
                {
                    Add(entry, $"{list}[{i}] names fluid {slot.fluidID}, but there are only {c.fluid.Count} fluids");
                }
                if (!float.IsFinite(slot.fluidAmount) || slot.fluidAmount <= 0f)
                {
                    Add(entry, $"{list}[{i}] amount {Number(slot.fluidAmount)} must be above 0");
                }
            }
        }

        private void FindResearchCycle()
        {
            // Depth-first walk; a prerequisite reached again while still on the path closes a cycle.
            var count = c.researches.Count;
            // One mark per research: 0 not visited yet, 1 on the current path, 2 finished with no
            // cycle below it.
            var state = new byte[count];
            var path = new List<int>();
            // Each research is tried as a start because the graph may fall into separate parts.
            // path is empty again whenever Visit returns false, so it can be reused, and the first
            // cycle found ends the search.
            for (var start = 0; start < count; start++)
            {
                if (state[start] == 0 && Visit(start, state, path))
                {
                    return;
                }
            }
        }

        /// <summary>
        /// Returns true once a cycle has been reported, and each caller up the chain then returns
        /// at once, leaving path and state as they are. The recursion can go as deep as the longest
        /// chain of prerequisites.
        /// </summary>
        private bool Visit(int research, byte[] state, List<int> path)
        {
            state[research] = 1;
            path.Add(research);
            foreach (var prerequisite in c.researches[research].researchesId)
            {
                // These were reported by Researches. Skipping them keeps the indexing below in
                // range and prevents a research that names itself from being reported again as a
                // cycle.
                if (prerequisite < 0 || prerequisite >= state.Length || prerequisite == research)
                {
                    continue;
                }
                if (state[prerequisite] == 1)
                {
                    // The cycle starts where the repeated research stands on the path; what led up
                    // to it is left out. With path 0, 3, 5 and prerequisite 3, IndexOf is 1 and
                    // GetRange takes two entries, 3 and 5; adding 3 again gives "3 needs 5 needs
                    // 3".
                    var cycle = path.GetRange(path.IndexOf(prerequisite), path.Count - path.IndexOf(prerequisite));
                    cycle.Add(prerequisite);
                    Add($"researches[{prerequisite}]", $"its prerequisites go round in a circle ({string.Join(" needs ", cycle)}), so none of them can ever be bought");
                    return true;
                }
                if (state[prerequisite] == 0 && Visit(prerequisite, state, path))
                {
                    return true;
                }
            }
            // Deeper calls that returned false have removed their own entries, so the last one is
            // this research.
            path.RemoveAt(path.Count - 1);
            state[research] = 2;
            return false;
        }

        /// <summary>
        /// Only language 0 is asked, so a name missing from another language is not reported. A
        /// negative id is reported as missing without a lookup.
        /// </summary>
        private void Name(string entry, int nameId)
        {
            if (nameId < 0)
            {
                Add(entry, "nameId is missing");
            }
            else if (TextOf(0, nameId).Length == 0)
            {
                Add(entry, $"nameId {nameId} names a text that language 0 does not have");
            }
        }

        /// <summary>
        /// Valid ids run from 0 to the number of researches minus one. noneAllowed decides what a
        /// negative id means: no research, or a problem.
        /// </summary>
        private void Research(string entry, int researchId, bool noneAllowed)
        {
            if (noneAllowed && researchId < 0)
            {
                return;
            }
            if (researchId < 0 || researchId >= c.researches.Count)
            {
                Add(entry, $"researchId {researchId} is not a research (there are {c.researches.Count})");
            }
        }

        private void Template(string entry, string field, string key)
        {
            if (!TemplateKey.IsWellFormed(key))
            {
                Add(entry, key.Length == 0 ? $"{field} is missing" : $"{field} \"{key}\" is not a well-formed key (words of a-z, 0-9 and '-' joined by '/', like \"building/miner\")");
            }
        }

        /// <summary>
        /// With required false an empty key is let through, but a written one is still tested.
        /// </summary>
        private void Icon(string entry, string field, string key, bool required)
        {
            if ((required || key.Length > 0) && !TemplateKey.IsWellFormed(key))
            {
                Add(entry, key.Length == 0 ? $"{field} is missing" : $"{field} \"{key}\" is not a well-formed icon key");
            }
        }

        private void NotNegative(string entry, string field, float value)
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Add(entry, $"{field} {Number(value)} must be a number of 0 or more");
            }
        }

        /// <summary>
        /// Gives an empty text instead of throwing when the language or id is not there, so callers
        /// need only test the length. language itself must not be negative; the callers pass 0.
        /// </summary>
        private string TextOf(int language, int id)
        {
            if (language >= languages.Count)
            {
                return string.Empty;
            }
            var texts = languages[language].locale;
            return id >= 0 && id < texts.Count ? texts[id] : string.Empty;
        }

        private void Add(string entry, string problem) => Problems.Add(new ContentProblem(file, entry, problem));

        /// <summary>
        /// Writes a decimal point whatever the system's culture, matching how numbers look in JSON.
        /// </summary>
        private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Two tests work together. The search finds placeholders that are absent: for two
        /// arguments, "{0} items" lacks {1} and fails. The trial format finds those that are too
        /// many: "{0} {1} {2}" has no third value and throws, as unbalanced braces do.
        /// </summary>
        private static bool IsFormat(string text, int arguments)
        {
            var values = new object[arguments];
            for (var i = 0; i < arguments; i++)
            {
                values[i] = string.Empty;
                // Looks for the opening brace and number without the closing brace, so that forms
                // with a width or format, like {0,5} or {0:N0}, count too.
                if (!text.Contains("{" + i.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
                {
                    return false;
                }
            }
            try
            {
                _ = string.Format(CultureInfo.InvariantCulture, text, values);
                return true;
            }
            catch (FormatException)
            {
                return false;
            }
        }
    }
}
