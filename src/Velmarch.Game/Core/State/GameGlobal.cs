using System.Globalization;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Settings;
using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.State;

/// <summary>
/// The state of the world being played: balance and money log, time played and the in-game date, the
/// autosave, the electricity bill, the interaction stage and the picked building. It also runs the
/// start of the game scene. It knows no panel: the views subscribe to its change events, and saving
/// and dialogs go through <see cref="IWorldStore"/> and <see cref="IPlayerMessages"/>.
/// </summary>
public sealed class GameGlobal : Component
{
    public const int MaxTransactions = 30;
    public const string AutoSaveSettingKey = "AutoSave";
    public const string GeneratorTag = "Generator";

    public GameSettingsSO gameSettings = new();
    public RenderSettings? mainLight;
    /// <summary>Seconds of play; a double, so that it keeps counting long after a float would stop at 2^24 s.</summary>
    public double timePlayed;

    // Lines start on the ground, where they meet the ports of machines.
    public int heightLevel;
    public bool isUnderGround;
    public bool isShowingInputOutputs;
    public bool isShowingGrid;
    public float rotation;
    public int pickedPlanet;
    public PickedBuilding pickedBuilding = new();
    public float currentMoney;
    public List<MoneyTransactions> moneySpendings = new();
    public double saveTime;

    private Stage currentStage = Stage.None;

    private readonly List<SceneObject> generatorScratch = new();
    private readonly List<IBilledGenerator> billedScratch = new();

    public static GameGlobal? Instance() => GameRuntime.Current.Instances.Get<GameGlobal>();

    /// <summary>Raised with the new balance whenever it changes.</summary>
    public event Action<float>? MoneyChanged;

    /// <summary>Raised with the in-game date text when the world starts and at every game second.</summary>
    public event Action<string>? DateChanged;

    /// <summary>Raised with the seconds played when the world starts and at every game second.</summary>
    public event Action<double>? PlayTimeChanged;

    /// <summary>Raised when the interaction stage takes a new value.</summary>
    public event Action<Stage>? StageChanged;

    /// <summary>Raised when a stage change asks for other controls of the building in hand.</summary>
    public event Action<TypeOfBuildingControls>? BuildingControlsChanged;

    /// <summary>What the player is doing: nothing, picking, placing, selecting, deleting, ...</summary>
    public Stage stage
    {
        get => currentStage;
        set
        {
            if (currentStage == value)
            {
                return;
            }
            currentStage = value;
            StageChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when the start sequence wants the world generated (new or tutorial world).</summary>
    public static event Action<GameGlobal>? WorldGenerationRequested
    {
        add => GameRuntime.Current.Service<GameStartHooks>().Generate += value;
        remove => GameRuntime.Current.Service<GameStartHooks>().Generate -= value;
    }

    private static bool IsSandbox => GameMapSettings.Instance()?.isSandbox ?? false;

    private static bool IsTutorial => GameMapSettings.Instance()?.isTutorial ?? false;

    public override void Awake()
    {
        gameSettings = GameSettingsSO.From(Database.Instance().gameSettings);
        mainLight = SceneObject.Scene.Lighting;
        Bind(() => Runtime.ApplicationPause += OnApplicationPause, () => Runtime.ApplicationPause -= OnApplicationPause);
    }

    public override void Start()
    {
        var settings = GameMapSettings.GetOrCreate();
        var db = Database.Instance();
        if (settings.isTutorial)
        {
            SetupGameGlobal(100000f, settings.gameVersion, 0f);
            Runtime.Service<GameStartHooks>().RaiseGenerate(this);
            db.ResetResearchDatabase();
            TimeTickSystem.Instance()?.SetGameReady();
        }
        else if (settings.isNew)
        {
            SetupGameGlobal(gameSettings.startingMoney, settings.gameVersion, 0f);
            settings.LoadMapSettings();
            Runtime.Service<GameStartHooks>().RaiseGenerate(this);
            if (settings.isSandbox)
            {
                db.UnlockAllResearchDatabase();
            }
            else
            {
                db.ResetResearchDatabase();
            }
            TimeTickSystem.Instance()?.SetGameReady();
        }
        else
        {
            var box = IPlayerMessages.Of(Runtime);
            box?.StartLoading(string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.LoadingProgress), 0));
            var loaded = IWorldStore.Of(Runtime)?.Load() ?? false;
            if (!loaded)
            {
                box?.CloseLoading();
                Runtime.Scenes.LoadScene(SceneIds.Menu);
            }
        }
        this.BindTick(TickChannels.Current.Game, TimeTickSystem_OnTick_Game);
    }

    public void SetupGameGlobal(float money, int gameVersion, double played)
    {
        _ = gameVersion;
        currentMoney = money;
        timePlayed = played;
        MoneyChanged?.Invoke(currentMoney);
        DateChanged?.Invoke(GetDate());
        PlayTimeChanged?.Invoke(timePlayed);
    }

    // ---- money -----------------------------------------------------------------------------------

    public void UpdateMoney(float amount, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!IsSandbox)
        {
            currentMoney += amount;
            MoneyChanged?.Invoke(currentMoney);
        }
        if (text.Length > 0)
        {
            AddMoneySpending(amount, text);
        }
    }

    public void AddMoneySpending(float amount, string text)
    {
        moneySpendings.Add(new MoneyTransactions { money = amount, txt = text, date = GetDate() });
        if (moneySpendings.Count > MaxTransactions)
        {
            moneySpendings.RemoveAt(0);
        }
        TransactionLogged?.Invoke(moneySpendings[^1]);
    }

    /// <summary>Raised by a buyer for every sale, with where it stands and what it earned (the sale pop-ups listen).</summary>
    public event Action<System.Numerics.Vector3, float>? SaleMade;

    public void ReportSale(System.Numerics.Vector3 at, float amount) => SaleMade?.Invoke(at, amount);

    /// <summary>Raised after every logged transaction (the money overview and its history listen).</summary>
    public event Action<MoneyTransactions>? TransactionLogged;

    public bool isEnoughtMoney(float amount) => IsSandbox || amount <= currentMoney;

    public float MoneyDiference(float amount) => amount - currentMoney;

    public float GetCurrentMoney() => currentMoney;

    public List<MoneyTransactions> GetMoneySpendings() => moneySpendings;

    public void SetMoneyTransactions(List<MoneyTransactions> list) => moneySpendings = list ?? new List<MoneyTransactions>();

    public float GetTreePrice() => gameSettings.treePrice;

    public float GetUnderGroundWallPrice() => gameSettings.underGroundWallPrice;

    public float GetParcelPrice() => gameSettings.parcelPrice;

    // ---- stage and picked building ---------------------------------------------------------------

    public Stage GetStage() => stage;

    public void SetStage(Stage value) => stage = value;

    public void ChangeStage(Stage value) => stage = value;

    public Building? GetSelectedBuilding() => pickedBuilding.building;

    public int GetSelectedBuildingPrice() =>
        Database.Instance().GetBuilding(pickedBuilding.categoryId, pickedBuilding.buildingId).price;

    /// <summary>Raised by <see cref="SelectBuilding"/> for the building-side effects of a stage change.</summary>
    public event Action<Stage, SceneObject?>? BuildingStageChanged;

    public void SelectBuilding(Stage newStage, int category, int building, SceneObject? selectedBuilding)
    {
        stage = newStage;
        var db = Database.Instance();
        switch (newStage)
        {
            case Stage.None:
                pickedBuilding.selectedBuilding = selectedBuilding;
                pickedBuilding.selectedBuildingMainForSecondary = null;
                break;
            case Stage.Create:
                if (category != -1 && building != -1)
                {
                    pickedBuilding.building = db.GetBuilding(category, building);
                    pickedBuilding.categoryId = category;
                    pickedBuilding.buildingId = building;
                    pickedBuilding.previousCategoryId = category;
                    pickedBuilding.previousBuildingId = building;
                }
                pickedBuilding.isCreating = true;
                BuildingControlsChanged?.Invoke(TypeOfBuildingControls.Cancel);
                break;
            case Stage.Select:
                if (category != -1 && building != -1)
                {
                    pickedBuilding.building = db.GetBuilding(category, building);
                    pickedBuilding.categoryId = category;
                    pickedBuilding.buildingId = building;
                }
                pickedBuilding.selectedBuilding = selectedBuilding;
                if (selectedBuilding.IsAlive())
                {
                    pickedBuilding.selectedBuildingLastPos = selectedBuilding!.Position;
                }
                if (pickedBuilding.isCreating && pickedBuilding.building is { haveSecondary: true } && !pickedBuilding.mainBuildingCreatedForSecondary)
                {
                    pickedBuilding.selectedBuildingMainForSecondary = selectedBuilding;
                }
                BuildingStageChanged?.Invoke(newStage, selectedBuilding);
                if (pickedBuilding.isCreating && pickedBuilding.building is not null)
                {
                    BuildingControlsChanged?.Invoke(pickedBuilding.building.typeOfBuildingControls);
                }
                break;
            case Stage.Created:
                BuildingControlsChanged?.Invoke(TypeOfBuildingControls.ConfirmCancel);
                break;
            case Stage.DeleteOne:
                if (pickedBuilding.selectedBuilding.IsAlive())
                {
                    BuildingStageChanged?.Invoke(newStage, pickedBuilding.selectedBuilding);
                }
                pickedBuilding.selectedBuilding = selectedBuilding;
                stage = Stage.None;
                break;
            default:
                break;
        }
    }

    public void ChangeHeightLevel(int i) => heightLevel = i;

    public void ChangeLightShadows()
    {
        if (mainLight is not null)
        {
            mainLight.LightShadows = !isUnderGround;
        }
    }

    // ---- time, date, bill, autosave --------------------------------------------------------------

    /// <summary>The in-game date: a year is 7,200 s of play, a month 600 s, months are texts 117 to 128.</summary>
    public string GetDate()
    {
        var year = (long)Math.Floor(timePlayed / 7200.0);
        var month = (int)Math.Floor((timePlayed % 7200.0) / 600.0);
        return Database.Instance().GetLocaleText(TextIds.FirstMonth + month) + " - Y" + year.ToString(CultureInfo.InvariantCulture);
    }

    public void TimeTickSystem_OnTick_Game(object? sender, OnTickEventArgs e)
    {
        timePlayed += 1.0;
        if (timePlayed % 600.0 == 0.0)
        {
            Generators();
        }
        if (timePlayed % 60.0 == 0.0)
        {
            saveTime += 1.0;
            if (saveTime >= PlayerSettings.Get(Runtime.Settings, SettingKeys.AutoSave) && !IsTutorial)
            {
                AutoSave();
            }
        }
        DateChanged?.Invoke(GetDate());
        PlayTimeChanged?.Invoke(timePlayed);
    }

    private void AutoSave()
    {
        var time = Runtime.Time;
        var scale = time.TimeScale;
        time.TimeScale = 0f;
        var saved = IWorldStore.Of(Runtime)?.Save() ?? false;
        time.TimeScale = scale;
        var db = Database.Instance();
        var box = IPlayerMessages.Of(Runtime);
        if (saved)
        {
            box?.PopUpText(db.GetLocaleText(TextIds.GameSaved), Color.Green);
        }
        else
        {
            box?.PopUpText(db.GetLocaleText(TextIds.SaveFailedMessage), Color.Red);
        }
        saveTime = 0.0;
    }

    /// <summary>The electricity bill: every building supplied by a generator, at the tuned price.</summary>
    public void Generators()
    {
        generatorScratch.Clear();
        Runtime.Scenes.FindAllWithTag(GeneratorTag, generatorScratch);
        var sum = 0;
        foreach (var generator in generatorScratch)
        {
            billedScratch.Clear();
            generator.GetComponents(billedScratch);
            foreach (var billed in billedScratch)
            {
                sum += billed.SuppliedBuildingCount();
            }
        }
        if (sum > 0)
        {
            UpdateMoney(-gameSettings.electricityPricePerBuilding * sum, Database.Instance().GetLocaleText(TextIds.ElectricityBill));
        }
    }

    private void OnApplicationPause(bool paused)
    {
        if (!paused || IsTutorial || SceneObject.IsDestroyed)
        {
            return;
        }
        var saved = IWorldStore.Of(Runtime)?.Save() ?? false;
        if (!saved)
        {
            var db = Database.Instance();
            IPlayerMessages.Of(Runtime)?.CreateOkMessageBox(db.GetLocaleText(TextIds.SaveFailedTitle), db.GetLocaleText(TextIds.SaveFailedMessage), "", null);
            Log.Error("Saving on application pause failed.");
        }
    }
}
