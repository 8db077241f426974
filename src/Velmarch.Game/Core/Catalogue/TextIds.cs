/*
 * Gives names to the numeric ids of the game's texts and states two facts about them: which ids
 * must have a text, and how many format arguments a text takes. The constants are grouped by
 * screen or feature, and pairs such as ProgressionFirst and ProgressionLast mark the ends of a
 * group. BuildCited turns single ids and inclusive runs into the Cited list once, with AddRange
 * filling in the numbers between two ends. FormatArgumentCount is a separate table keyed by the
 * same constants. A new text therefore touches up to three places: its constant, the run that must
 * cover it, and its argument count if it is formatted.
 */
namespace Velmarch.Game.Core.Catalogue;

/// <summary>
/// Text ids the game cites by number. Every one of them must exist in language 0; the loader refuses
/// content that lacks one, so a missing text fails at start-up and in tests, never in front of a player.
/// </summary>
public static class TextIds
{
    /// <summary>
    /// These constants are compiled into the code that uses them, so an assembly that refers to one
    /// must be rebuilt after its number changes. This id and the next two are cited one by one,
    /// because a run from 39 to 60 would also demand texts for the numbers between them.
    /// </summary>
    public const int ConveyorLine = 39;
    public const int PipeLine = 46;
    public const int RailLine = 60;
    /// <summary>
    /// Starts the run that ends at Ok, 80 to 91. Ids placed between the two are cited without
    /// further work.
    /// </summary>
    public const int Yes = 80;
    public const int No = 81;
    public const int SaveTitle = 82;
    public const int NewGameTitle = 83;
    public const int NewGameOverwrite = 84;

    /// <summary>Loading overlay; {0} is the percentage.</summary>
    public const int LoadingProgress = 85;
    public const int PleaseWait = 86;
    public const int NotEnoughMoneyTitle = 87;

    /// <summary>{0} is the missing amount.</summary>
    public const int NotEnoughMoneyMessage = 88;
    public const int DefaultYes = 89;
    public const int GameSaved = 90;
    /// <summary>
    /// Upper end of the run from Yes. The numbers 92 to 98 lie outside every run, so a text given
    /// one of them needs its own entry in BuildCited.
    /// </summary>
    public const int Ok = 91;
    public const int SaveIndexTitle = 99;
    public const int SaveIndexTooManySlots = 100;
    public const int BuyParcelTitle = 101;

    /// <summary>{0} is the parcel price.</summary>
    public const int BuyParcelMessage = 102;
    /// <summary>
    /// Upper end of the run from SaveIndexTitle, 99 to 103. Renumbering this constant also moves
    /// the end of what is cited.
    /// </summary>
    public const int BuyParcelYes = 103;
    public const int CloudCancel = 107;
    public const int ReportSentTitle = 108;
    public const int ReportSentMessage = 109;
    public const int WarningTitle = 110;
    public const int ReportEmptyFields = 111;
    public const int ReportBadAddress = 112;
    public const int DefaultNo = 113;
    public const int SaveFailedMessage = 114;
    public const int SaveFailedTitle = 115;
    public const int CannotPlaceBuilding = 116;

    /// <summary>Month m (0 to 11) of the in-game date is text <see cref="FirstMonth"/> + m.</summary>
    public const int FirstMonth = 117;
    /// <summary>
    /// A count and not a text id, so it must not be added to the cited list. With month 11 the sum
    /// is 117 + 11 = 128, and DeleteConfirm follows at 129, so the month block has no room to grow.
    /// </summary>
    public const int MonthCount = 12;
    public const int DeleteConfirm = 129;
    public const int MenuPreparing = 130;
    public const int Saving = 131;

    /// <summary>{0} is a price.</summary>
    public const int PriceFormat = 132;
    public const int ChooseSellingItem = 133;
    public const int ElectricityBill = 134;
    public const int LandClearing = 135;
    public const int ParcelPurchase = 136;
    public const int TutorialOfferTitle = 137;
    /// <summary>
    /// Ends the long run from CloudCancel, 107 to 138. That run also covers the twelve month texts,
    /// of which only the first has a constant.
    /// </summary>
    public const int TutorialOfferMessage = 138;
    public const int TutorialDoneTitle = 161;
    public const int TutorialDoneMessage = 162;
    public const int CloudTitle = 214;

    /// <summary>"NEWLINE" in the text stands for a line break.</summary>
    public const int CloudUploadConfirm = 215;

    /// <summary>"NEWLINE" in the text stands for a line break.</summary>
    public const int CloudDownloadConfirm = 216;
    /// <summary>
    /// Starts a second cloud run, 223 to 234. It is kept apart from 214 to 216 because the numbers
    /// 217 to 222 are not cited.
    /// </summary>
    public const int CloudErrorTitle = 223;
    public const int CloudOpenFailed = 224;
    public const int CloudRetry = 225;
    public const int NoInternetTitle = 226;
    public const int NoInternetMessage = 227;
    public const int CloudSync = 228;
    public const int CloudUploadDone = 229;
    public const int CloudUploadFailed = 230;
    public const int CloudUploadNotOpen = 231;
    public const int CloudNothingStored = 232;
    public const int CloudDownloadFailed = 233;
    public const int CloudDownloadNotOpen = 234;
    public const int ResearchRequiredTitle = 277;

    /// <summary>{0} is a line break, {1} the research's name.</summary>
    public const int ResearchRequiredMessage = 278;
    public const int RocketNotHere = 285;
    public const int RocketNoFuel = 286;
    public const int RocketPartnerBusy = 287;
    public const int NeedsUnderground = 309;
    public const int StartupErrorTitle = 310;

    /// <summary>The key help: a title, then pairs of (what it does, which keys) up to the last id.</summary>
    public const int KeyHelpTitle = 700;
    /// <summary>
    /// Pairs are counted from this id, after the title at 700. The 26 ids from 701 to 726 make 13
    /// pairs, with the action on the odd number and its keys on the even one: 701 with 702, then
    /// 703 with 704.
    /// </summary>
    public const int KeyHelpFirst = 701;
    /// <summary>
    /// Must stay an even number of ids from KeyHelpFirst, both ends counted, or the last action
    /// loses its keys. It is also the end of the cited run, so moving it by two cites one more
    /// pair.
    /// </summary>
    public const int KeyHelpLast = 726;

    /// <summary>The view buttons of the game panel: captions, then their tooltips.</summary>
    public const int ViewUnderground = 730;
    public const int ViewSurface = 731;
    public const int ViewPlanet = 732;
    public const int ViewMap = 733;
    public const int ViewTopDown = 734;
    public const int ViewLock = 735;
    public const int ViewTilt = 736;
    /// <summary>
    /// There are seven captions but six tooltips, so a tooltip is not found by one fixed step from
    /// every caption. From ViewPlanet on the step is 6, as in 732 to 738 and 736 to 742, but 730 +
    /// 6 gives ViewTilt, another caption.
    /// </summary>
    public const int ViewLayerTip = 737;
    public const int ViewPlanetTip = 738;
    public const int ViewMapTip = 739;
    public const int ViewTopDownTip = 740;
    public const int ViewLockTip = 741;
    public const int ViewTiltTip = 742;
    public const int ResearchButton = 743;
    public const int ResearchButtonTip = 744;
    public const int MoneyButtonTip = 745;
    public const int DateTip = 746;
    /// <summary>
    /// Last id of the run from ViewUnderground, so the research, money and date texts of this group
    /// are cited together with the view buttons.
    /// </summary>
    public const int PlayTimeTip = 747;

    /// <summary>First text of the research panel and the money overview.</summary>
    public const int ProgressionFirst = 900;
    /// <summary>
    /// Has the same number as ProgressionFirst. One is the text and the other the start of the run,
    /// so both must move together if a text is put in front.
    /// </summary>
    public const int ResearchTitle = 900;

    /// <summary>{0} is the number of researched entries, {1} the number listed.</summary>
    public const int ResearchProgress = 901;
    public const int ResearchAvailable = 902;
    public const int ResearchLocked = 903;
    public const int ResearchUnlocked = 904;
    public const int ResearchRequires = 905;
    public const int ResearchNoPrerequisites = 906;
    public const int ResearchUnlocks = 907;
    public const int ResearchUnlocksBuildings = 908;
    public const int ResearchUnlocksRecipes = 909;
    public const int ResearchUnlocksItems = 910;
    public const int ResearchBuy = 911;
    public const int ResearchPrerequisitesMissing = 912;
    public const int ResearchAlreadyResearched = 913;
    public const int PanelClose = 914;
    public const int MoneyOverviewTitle = 915;
    public const int MoneyRecentTransactions = 916;
    public const int MoneyColumnAmount = 917;
    public const int MoneyColumnText = 918;
    public const int MoneyColumnDate = 919;
    public const int MoneyBalanceChart = 920;
    public const int MoneyIncomeChart = 921;
    public const int MoneySpendingChart = 922;
    public const int MoneyNoTransactions = 923;
    public const int MoneyNoIncome = 924;
    public const int MoneyNoSpending = 925;
    public const int MoneyNoHistory = 926;
    public const int MoneyNow = 927;

    /// <summary>{0} is a number of minutes.</summary>
    public const int MoneyMinutesAgo = 928;
    public const int MoneyBalance = 929;

    /// <summary>{0} is the signed sum of the last ten minutes.</summary>
    public const int MoneyNetLastTenMinutes = 930;
    public const int MoneyOther = 931;
    /// <summary>
    /// Repeats the number of MoneyOther as the end of the run. A text added at 932 is cited only
    /// once this bound is raised to it.
    /// </summary>
    public const int ProgressionLast = 931;

    /// <summary>Names of the build menu's categories, by catalogue position from the first.</summary>
    public const int BuildCategoryFirst = 1000;
    /// <summary>
    /// Eight names, for catalogue positions 0 to 7: position 3 has text 1000 + 3 = 1003. The six
    /// ids between the ends have no constants and reach the cited list only through the run. A
    /// ninth category would take 1008, which requires this bound to be raised.
    /// </summary>
    public const int BuildCategoryLast = 1007;

    /// <summary>Captions of the build-mode controls.</summary>
    public const int BuildCancel = 1010;
    public const int BuildDelete = 1011;
    public const int BuildMove = 1012;
    public const int BuildConfirm = 1013;
    public const int BuildRotateLeft = 1014;
    public const int BuildRotateRight = 1015;
    public const int BuildSettings = 1016;
    public const int BuildShop = 1017;
    public const int BuildSend = 1018;
    public const int DeleteOneMode = 1019;
    public const int DeleteAreaMode = 1020;
    public const int ClearLandMode = 1021;
    public const int ContinuousMode = 1022;
    public const int InputsOutputs = 1023;
    public const int HeightLevelTitle = 1024;
    public const int HeightLevelGround = 1025;
    public const int HeightLevelRaised = 1026;
    public const int ColorTitle = 1027;
    /// <summary>
    /// Equals ColorTitle, the last caption. The numbers 1028 and 1029 stay outside the runs, as the
    /// tooltip lines begin at 1030.
    /// </summary>
    public const int BuildCaptionsLast = 1027;

    /// <summary>Lines of a build-menu entry's tooltip; {0} is the price with its sign.</summary>
    public const int BuildTipPrice = 1030;

    /// <summary>{0} is the research's name.</summary>
    public const int BuildTipNeedsResearch = 1031;

    /// <summary>{0} is the research's name.</summary>
    public const int BuildTipResearched = 1032;
    public const int BuildTipNeedsPower = 1033;
    public const int BuildTipNoPower = 1034;
    public const int BuildTipPerPiece = 1035;
    /// <summary>
    /// Ends the run of tooltip lines by its own name, without a separate bound. A line added at
    /// 1037 has to replace it in the BuildCited call, or the new text goes uncited.
    /// </summary>
    public const int BuildTipConnectsLayers = 1036;

    /// <summary>Tooltips of the build-mode controls, naming their keys.</summary>
    public const int BuildCancelTip = 1040;
    /// <summary>
    /// The first six tooltips lie 30 above their captions, from BuildCancel 1010 and 1040 to
    /// BuildRotateRight 1015 and 1045. The rule stops there: BuildSettings is 1016 but its tooltip
    /// is 1054, so each tooltip must be taken by its constant.
    /// </summary>
    public const int BuildDeleteTip = 1041;
    public const int BuildMoveTip = 1042;
    public const int BuildConfirmTip = 1043;
    public const int BuildRotateLeftTip = 1044;
    public const int BuildRotateRightTip = 1045;
    public const int DeleteOneTip = 1046;
    public const int DeleteAreaTip = 1047;
    public const int ClearLandTip = 1048;
    public const int ContinuousTip = 1049;
    public const int InputsOutputsTip = 1050;
    public const int HeightGroundTip = 1051;
    public const int HeightRaisedTip = 1052;
    public const int ColorTip = 1053;
    public const int BuildSettingsTip = 1054;
    public const int BuildShopTip = 1055;
    public const int BuildSendTip = 1056;
    public const int MiniMapInfo = 1057;
    /// <summary>
    /// Equals MiniMapInfo, which shares the run of the control tooltips, 1040 to 1057.
    /// </summary>
    public const int BuildTipsLast = 1057;

    /// <summary>The main menu: play panel pages and the slot buttons.</summary>
    public const int MenuPlay = 1100;
    public const int MenuContinue = 1101;
    public const int MenuTutorial = 1102;
    public const int MenuBack = 1103;
    public const int MenuQuit = 1104;
    public const int MenuQuitTip = 1105;
    public const int MenuTagline = 1106;
    public const int MenuNewGameTitle = 1107;
    public const int MenuContinueTitle = 1108;

    /// <summary>{0} is the slot number, from 1.</summary>
    public const int MenuSlot = 1109;
    public const int MenuEmptySlot = 1110;
    public const int MenuSandbox = 1111;
    public const int MenuPlayTip = 1112;
    public const int MenuTutorialTip = 1113;
    public const int MenuSavedLabel = 1114;
    /// <summary>
    /// End of the menu run from MenuPlay, 1100 to 1115. The load messages form a run of their own
    /// from 1120, leaving 1116 to 1119 uncited.
    /// </summary>
    public const int MenuPlayedLabel = 1115;

    /// <summary>A world that could not be loaded; {0} is the slot number, from 1.</summary>
    public const int LoadFailedTitle = 1120;
    /// <summary>
    /// Takes one format argument, as do LoadEmpty and LoadRebuildFailed. The four messages from
    /// LoadTooLarge to LoadDoesNotFit take two, since they use {1} for a detail as well, so a
    /// caller cannot treat all load messages alike.
    /// </summary>
    public const int LoadMissing = 1121;
    public const int LoadEmpty = 1122;

    /// <summary>{1} is the size in MB.</summary>
    public const int LoadTooLarge = 1123;

    /// <summary>{1} is the system's message.</summary>
    public const int LoadUnreadable = 1124;

    /// <summary>{1} is the byte offset where reading stopped.</summary>
    public const int LoadDamaged = 1125;

    /// <summary>{1} is the value that does not fit, as a path in the file.</summary>
    public const int LoadDoesNotFit = 1126;
    public const int LoadRebuildFailed = 1127;
    public const int LoadNothingChanged = 1128;

    /// <summary>{0} is the backup's time played.</summary>
    public const int LoadBackupOffer = 1129;
    public const int LoadBackupYes = 1130;
    public const int LoadBackupNo = 1131;
    public const int LoadBackupToo = 1132;
    public const int LoadWasBackup = 1133;
    /// <summary>
    /// Closes the run from LoadFailedTitle, 1120 to 1134, although it concerns the index and not
    /// one world.
    /// </summary>
    public const int IndexRebuilt = 1134;

    /// <summary>The game scene's pause panel and its button.</summary>
    public const int PauseTitle = 1140;
    public const int PauseContinue = 1141;
    public const int PauseSave = 1142;
    public const int PauseHome = 1143;
    public const int PauseHomeTutorial = 1144;
    public const int PauseButton = 1145;
    public const int PauseButtonTip = 1146;
    /// <summary>
    /// Closes the pause run, 1140 to 1147. A later text in this group must replace it as the end in
    /// BuildCited.
    /// </summary>
    public const int PauseTutorialNote = 1147;

    /// <summary>The building panels: recipe, storage, deposit and buyer panels, and the stall warnings.</summary>
    public const int BuildingPanelsFirst = 1200;
    /// <summary>
    /// Same number as BuildingPanelsFirst, from which the run to BuildingPanelsLast is cited.
    /// Inside that run only InfoPerBatch is listed as taking a format argument.
    /// </summary>
    public const int InfoInputs = 1200;
    public const int InfoOutputs = 1201;
    public const int InfoChangeRecipe = 1202;
    public const int InfoChooseRecipe = 1203;
    public const int InfoNoRecipes = 1204;

    /// <summary>{0} is the amount one batch takes or gives.</summary>
    public const int InfoPerBatch = 1205;
    public const int InfoAmountTip = 1206;
    public const int InfoTimeTip = 1207;
    public const int InfoNoRecipe = 1208;
    public const int StatusWorking = 1209;
    public const int StatusWaiting = 1210;
    public const int RecipeBrowserTitle = 1211;
    public const int RecipeBrowserTip = 1212;
    public const int RecipeBrowserKind = 1213;
    public const int StorageTitle = 1214;
    public const int DepositTitle = 1215;
    public const int DepositTip = 1216;
    public const int StorageEmpty = 1217;
    public const int StorageOutgoingBay = 1218;
    public const int StorageIncomingBay = 1219;
    public const int BuyerSelling = 1220;
    public const int BuyerChangeItem = 1221;
    public const int BuyerSellNow = 1222;
    public const int BuyerSellNowTip = 1223;
    public const int BuyerShipping = 1224;
    public const int BuyerCollecting = 1225;
    public const int BuyerNoItems = 1226;
    public const int StallTitle = 1227;
    public const int StallNoPower = 1228;
    public const int StallNoDeposit = 1229;
    public const int StallOutputFull = 1230;
    public const int StallWrongItem = 1231;
    public const int BuyerAmountTip = 1232;
    public const int StatusPickedUp = 1233;
    /// <summary>
    /// Equals StatusPickedUp and closes the run 1200 to 1233, which holds the recipe, storage,
    /// buyer and stall texts together.
    /// </summary>
    public const int BuildingPanelsLast = 1233;

    // The desktop build flow, camera keys and the first hour.
    public const int FirstHourFirst = 2100;
    /// <summary>
    /// Same number as FirstHourFirst, the start of the run to 2118.
    /// </summary>
    public const int PlaceNotOnOwnedLand = 2100;
    public const int PlaceWrongLevel = 2101;
    public const int PlaceBlocked = 2102;
    public const int PlaceRule = 2103;

    /// <summary>{0} is the number of pieces, {1} their price together.</summary>
    public const int LinePrice = 2104;
    public const int PlaceHint = 2105;

    /// <summary>Further rows of the key help, action then keys, after the rows from KeyHelpFirst.</summary>
    public const int KeyHelpMoreFirst = 2106;
    /// <summary>
    /// The six ids 2106 to 2111 make three pairs, so this bound also moves in steps of two. They
    /// lie inside the run from FirstHourFirst to FirstHourLast and are cited by it, without a call
    /// of their own. PlaceHint at 2105 and HoverDepositLeft at 2112 close them in on both sides.
    /// </summary>
    public const int KeyHelpMoreLast = 2111;

    /// <summary>{0} is what a deposit still holds.</summary>
    public const int HoverDepositLeft = 2112;

    /// <summary>{0} is the price of clearing one tree, rock or rock block.</summary>
    public const int HoverClearing = 2113;
    public const int HoverRock = 2114;
    public const int HoverParcel = 2115;

    /// <summary>{0} is the parcel's price.</summary>
    public const int HoverParcelPrice = 2116;
    public const int DeleteHoldsGoods = 2117;

    /// <summary>{0} is the price of clearing every marked tree or rock block.</summary>
    public const int ClearFor = 2118;
    /// <summary>
    /// Equals ClearFor. Both are needed: the text is cited under its own name by the interface,
    /// while the run to 2118 depends on this bound.
    /// </summary>
    public const int FirstHourLast = 2118;

    // Game speed, saves and the data folder.
    public const int GamePaused = 2000;
    /// <summary>
    /// Starts the run that SavesLast ends, 2000 to 2012. It has no separate name for its first id,
    /// so a text placed before it would need a new lower end in BuildCited.
    /// </summary>
    public const int GameSpeedTip = 2001;
    public const int LoadIncomplete = 2002;
    public const int DataFolderProblem = 2003;
    public const int RestoreButton = 2004;
    public const int RestoreButtonTip = 2005;
    public const int RestoreTitle = 2006;
    public const int RestoreSlot = 2007;
    /// <summary>
    /// Takes two format arguments, whereas RestoreSlot just above takes one, so the two rows need
    /// different format calls.
    /// </summary>
    public const int RestoreEntry = 2008;
    public const int RestoreNone = 2009;
    public const int RestoreNote = 2010;
    public const int SpeedHelpAction = 2011;
    public const int SpeedHelpKeys = 2012;
    /// <summary>
    /// Equals SpeedHelpKeys, the second half of an action and keys pair. Adding a text to this
    /// group means raising this bound as well.
    /// </summary>
    public const int SavesLast = 2012;

    // The cargo rocket route and its panel.
    public const int RocketUnpaired = 2300;
    public const int RocketPartnerNotPlaced = 2301;
    public const int RocketPanelThreshold = 2302;

    /// <summary>{0} is the number of items.</summary>
    public const int RocketPanelNeedsItems = 2303;
    public const int RocketPanelSave = 2304;
    public const int RocketPanelCancel = 2305;
    public const int RocketPanelSend = 2306;
    public const int RocketStatusHere = 2307;
    public const int RocketStatusTakingOff = 2308;
    public const int RocketStatusLanding = 2309;
    public const int RocketStatusAway = 2310;

    /// <summary>{0} is the fuel held, {1} what the tank takes.</summary>
    public const int RocketPanelFuel = 2311;
    public const int RocketPanelSliderTip = 2312;
    public const int RocketPanelSendTip = 2313;
    public const int RocketSent = 2314;

    /// <summary>{0} is the number of flights.</summary>
    public const int RocketPanelFlights = 2315;
    /// <summary>
    /// Equals RocketPanelFlights. The run to it starts at RocketUnpaired, so route messages and
    /// panel texts are cited as one group.
    /// </summary>
    public const int RocketPanelLast = 2315;
    /// <summary>Names of the rail curve, crossing and the two station pieces, in catalogue order.</summary>
    public const int RailPiecesFirst = 2400;
    /// <summary>
    /// Four names, 2400 to 2403, in catalogue order. The two in the middle have no constants, so
    /// reordering the pieces means reordering the texts too, as nothing here ties a number to a
    /// piece.
    /// </summary>
    public const int RailPiecesLast = 2403;

    // ---- cloud copy and problem report ----
    public const int CloudWindowHint = 2700;
    public const int CloudTargetFolder = 2701;
    public const int CloudTargetWebDav = 2702;
    public const int CloudFolderLabel = 2703;
    public const int CloudUrlLabel = 2704;
    public const int CloudUserLabel = 2705;
    public const int CloudPasswordLabel = 2706;
    public const int CloudPasswordKept = 2707;
    public const int CloudUpload = 2708;
    public const int CloudDownload = 2709;
    public const int CloudClose = 2710;
    public const int CloudNotChosen = 2711;
    public const int CloudBackupOf = 2712;
    /// <summary>
    /// Takes three format arguments, the highest count in the table. CloudSlotEmpty, the row for
    /// the other case, takes one.
    /// </summary>
    public const int CloudSlotSaved = 2713;
    public const int CloudSlotEmpty = 2714;
    public const int CloudDownloadDone = 2715;
    public const int CloudDownloadNoWorld = 2716;
    public const int CloudUnusable = 2717;
    public const int CloudMenuTip = 2718;
    public const int CloudStatusFolder = 2719;
    public const int CloudStatusWebDav = 2720;
    public const int CloudStatusNone = 2721;
    public const int CloudUploadTip = 2722;
    public const int CloudDownloadTip = 2723;
    public const int CloudPasswordNote = 2724;
    public const int CloudUnknownDate = 2725;
    public const int CloudFolderNote = 2726;
    /// <summary>
    /// Ends the cloud part of the 2700 block. The numbers 2728 to 2739 are free, and a cloud text
    /// added there is cited only if it replaces this constant as the end of the run.
    /// </summary>
    public const int CloudFolderMissing = 2727;
    public const int ReportTitle = 2740;
    public const int ReportAddressLabel = 2741;
    public const int ReportSubjectLabel = 2742;
    public const int ReportBodyLabel = 2743;
    public const int ReportAttachLog = 2744;
    public const int ReportAttachWorld = 2745;
    public const int ReportSend = 2746;
    public const int ReportSending = 2747;
    public const int ReportLineBreak = 2748;
    public const int ReportNoAccountTitle = 2749;
    public const int ReportSavedAsFile = 2750;
    public const int ReportFailedTitle = 2751;
    public const int ReportFailedMessage = 2752;
    public const int ReportOutboxTitle = 2753;
    public const int ReportOutboxMessage = 2754;
    /// <summary>
    /// Takes two format arguments, while ReportOutboxMessage before it takes one.
    /// </summary>
    public const int ReportOutboxDone = 2755;
    public const int ReportMenuTip = 2756;
    public const int ReportNoAccountNote = 2757;
    public const int ReportNoWorld = 2758;
    public const int ReportSendTip = 2759;
    public const int TutorialNext = 2900;
    public const int TutorialPrevious = 2901;
    public const int TutorialNextTip = 2902;
    public const int TutorialPreviousTip = 2903;
    public const int TutorialOkTip = 2904;
    public const int TutorialStep = 2905;
    /// <summary>
    /// The run from TutorialNext ends one id later, at 2907. The numbers 2908 and 2909 separate
    /// these controls from the page texts and are not cited.
    /// </summary>
    public const int TutorialDisabled = 2906;
    public const int TutorialReopenTip = 2907;
    /// <summary>
    /// The 26 page texts run from 2910 to 2935, and only the two ends have constants. Adding or
    /// removing a page text means moving TutorialPageLast, or the list cites too few or too many.
    /// </summary>
    public const int TutorialPageFirst = 2910;
    public const int TutorialPageLast = 2935;
    public const int CloudReportFirst = 2700;
    /// <summary>
    /// Equals ReportSendTip and ends the second of the two cited runs in this block. The first
    /// number of the block, 2700, is also CloudWindowHint.
    /// </summary>
    public const int CloudReportLast = 2759;

    // ---- settings, key bindings and world settings --------------------------------------------

    public const int SettingsTitle = 2500;
    public const int SettingsButton = 2501;
    public const int SettingsButtonTip = 2502;
    public const int SettingsClose = 2503;
    public const int TabGraphics = 2504;
    public const int TabDisplay = 2505;
    public const int TabSound = 2506;
    public const int TabCamera = 2507;
    public const int TabGame = 2508;
    public const int TabKeys = 2509;
    public const int QualityLabel = 2510;
    public const int OptionLow = 2511;
    public const int OptionMedium = 2512;
    public const int OptionHigh = 2513;
    public const int OptionUltra = 2514;
    public const int ShadowsLabel = 2515;
    public const int OptionOff = 2516;
    public const int AntialiasingLabel = 2517;
    public const int AppliesAtNextStart = 2518;
    public const int LodLabel = 2519;
    public const int RenderScaleLabel = 2520;
    public const int WindowModeLabel = 2521;
    public const int OptionWindowed = 2522;
    public const int OptionFullscreen = 2523;
    public const int OptionBorderless = 2524;
    public const int WindowSizeLabel = 2525;
    public const int VSyncLabel = 2526;
    public const int OptionOn = 2527;
    public const int FrameCapLabel = 2528;
    public const int OptionUnlimited = 2529;
    public const int UiScaleLabel = 2530;
    public const int MusicLabel = 2531;
    public const int MachinesLabel = 2532;
    public const int CameraMoveLabel = 2533;
    public const int CameraRotateLabel = 2534;
    public const int CameraZoomLabel = 2535;
    public const int WheelLabel = 2536;
    public const int OptionZoomOnly = 2537;
    public const int OptionZoomAndTurn = 2538;
    public const int WheelTip = 2539;
    public const int FpsLabel = 2540;
    public const int DeselectLabel = 2541;
    public const int AutoSaveLabel = 2542;
    public const int LanguageLabel = 2543;
    public const int KeysHint = 2544;
    public const int PressKey = 2545;
    public const int KeyInUseTitle = 2546;
    /// <summary>
    /// Takes two format arguments. SeedShown and WorldSettingsChosen take one each, and the other
    /// texts of the settings block are not in the argument table, which gives them 0.
    /// </summary>
    public const int KeyInUseMessage = 2547;
    public const int ResetKeys = 2548;
    public const int NoKey = 2549;
    public const int KeyPanUp = 2550;
    public const int KeyPanDown = 2551;
    public const int KeyPanLeft = 2552;
    public const int KeyPanRight = 2553;
    public const int KeyUnderground = 2554;
    public const int KeyMap = 2555;
    public const int KeyOtherPlanet = 2556;
    public const int KeyRotate = 2557;
    public const int KeyConfirm = 2558;
    public const int KeyCancel = 2559;
    public const int KeyDeleteMode = 2560;
    public const int KeyInputsOutputs = 2561;
    public const int KeyResearch = 2562;
    public const int KeyMoneyOverview = 2563;
    public const int KeyHelp = 2564;
    public const int WorldSettingsTitle = 2565;
    public const int WorldSettingsButton = 2566;
    public const int WorldSettingsTip = 2567;
    public const int SeedLabel = 2568;
    public const int RandomSeed = 2569;
    public const int RandomSeedTip = 2570;
    public const int ModeNormal = 2571;
    public const int ModeSandbox = 2572;
    public const int ModeSandboxTip = 2573;
    public const int ModeNormalTip = 2574;
    public const int PlanetLabel = 2575;
    public const int NoiseLabel = 2576;
    public const int FrequencyLabel = 2577;
    public const int DensityLabel = 2578;
    public const int WorldDefaults = 2579;
    public const int WorldConfirm = 2580;
    public const int WorldClose = 2581;
    public const int SeedInvalid = 2582;
    public const int SeedShown = 2583;
    public const int WorldSettingsNote = 2584;
    public const int ModeLabel = 2585;
    public const int WorldSettingsChosen = 2586;
    public const int QualityTip = 2587;
    public const int LodTip = 2588;
    public const int RenderScaleTip = 2589;
    public const int UiScaleTip = 2590;
    public const int FrameCapTip = 2591;
    public const int AutoSaveTip = 2592;
    public const int ResetSettingsMessage = 2593;
    public const int ResetSettingsTip = 2594;
    public const int KeyFrameRateLabel = 2595;
    public const int KeyPauseGame = 2596;
    public const int KeySpeed1 = 2597;
    public const int KeySpeed2 = 2598;
    public const int KeySpeed4 = 2599;
    public const int KeyTurnView = 2600;
    public const int KeyTurnViewBack = 2601;
    public const int KeyPick = 2602;
    public const int KeyRecentre = 2603;
    public const int SettingsTextsFirst = 2500;
    /// <summary>
    /// Equals KeyRecentre. A new setting or key text is numbered from 2604 on, and this bound has
    /// to follow it. The run is cited whole, from 2500 to this id.
    /// </summary>
    public const int SettingsTextsLast = 2603;

    /// <summary>Every cited id, ascending.</summary>
    // Menu panels around the game: change log, credits, community link.
    public const int ShellFirst = 2800;
    /// <summary>
    /// Same number as ShellFirst. The run goes on to 2818, past the last named text, because the
    /// library descriptions from 2816 are reached by number from the credits content.
    /// </summary>
    public const int MenuChangeLog = 2800;
    public const int MenuChangeLogTip = 2801;
    public const int MenuCredits = 2802;
    public const int MenuCreditsTip = 2803;
    public const int MenuCommunity = 2804;
    public const int MenuCommunityTip = 2805;
    public const int ChangeLogReleaseTab = 2806;
    public const int ChangeLogRoadMapTab = 2807;
    public const int ChangeLogPrevious = 2808;
    public const int ChangeLogNext = 2809;
    public const int PanelCloseCaption = 2810;
    public const int CreditsTeam = 2811;
    public const int CreditsLibraries = 2812;

    /// <summary>{0} is the licence's name.</summary>
    public const int CreditsLicence = 2813;
    public const int LinkOpenFailed = 2814;
    public const int CreditsThanks = 2815;

    // 2816-2818: what each credited library is used for, named by the credits content.
    public const int ShellLast = 2818;

    // Building steps, their undo and redo: the history buttons, the step names and the refusals.
    public const int UndoFirst = 3000;

    /// <summary>{0} is the step, e.g. "place Miner".</summary>
    public const int UndoTip = 3000;
    /// <summary>
    /// Takes one argument like UndoTip. Such a tip is built in two passes: StepPlace is formatted
    /// with the building's name, giving "place Miner", and that result fills {0} of the tip.
    /// </summary>
    public const int RedoTip = 3001;
    public const int NothingToUndo = 3002;
    public const int NothingToRedo = 3003;

    /// <summary>Step names; {0} is the building's name.</summary>
    public const int StepPlace = 3004;

    /// <summary>{0} is the building's name, {1} the number of pieces.</summary>
    public const int StepBuildLine = 3005;
    /// <summary>
    /// The step names take one argument except StepBuildLine, which takes two, so that one needs
    /// its own format call.
    /// </summary>
    public const int StepDelete = 3006;

    /// <summary>{0} is the number of buildings.</summary>
    public const int StepDeleteMany = 3007;
    public const int StepMove = 3008;
    public const int StepTurn = 3009;
    public const int StepRecolour = 3010;

    /// <summary>{0} is the amount of the refund.</summary>
    public const int UndoRefundSpent = 3011;

    /// <summary>{0} is the building's name.</summary>
    public const int UndoPlaceTaken = 3012;
    public const int UndoBuildingGone = 3013;
    /// <summary>
    /// Each of the four refusals from UndoRefundSpent to this one takes one argument, so they can
    /// share one way of formatting.
    /// </summary>
    public const int UndoPairedBuilding = 3014;
    public const int KeyUndo = 3015;
    public const int KeyRedo = 3016;
    public const int HelpUndoAction = 3017;
    public const int HelpUndoKeys = 3018;
    public const int HelpRedoAction = 3019;
    public const int HelpRedoKeys = 3020;
    public const int UndoButton = 3021;
    public const int RedoButton = 3022;
    /// <summary>
    /// Equals RedoButton. The run from UndoFirst covers the tips, step names, refusals, key names
    /// and help rows, 3000 to 3022.
    /// </summary>
    public const int UndoLast = 3022;

    /// <summary>
    /// Built once, when the type is initialised, and the same list is returned on every read. The
    /// bounds it depends on are compile-time constants, so the position of this property among them
    /// does not matter.
    /// </summary>
    public static IReadOnlyList<int> Cited { get; } = BuildCited();

    /// <summary>Number of format arguments ({0}, {1}, ...) of each text that is formatted.</summary>
    public static int FormatArgumentCount(int id) => id switch
    {
        LoadingProgress or NotEnoughMoneyMessage or BuyParcelMessage or PriceFormat => 1,
        ResearchRequiredMessage => 2,
        ResearchProgress => 2,
        MoneyMinutesAgo or MoneyNetLastTenMinutes => 1,
        BuildTipPrice or BuildTipNeedsResearch or BuildTipResearched => 1,
        InfoPerBatch => 1,
        LinePrice => 2,
        HoverDepositLeft or HoverClearing or HoverParcelPrice or ClearFor => 1,
        RocketPanelNeedsItems or RocketPanelFlights => 1,
        RocketPanelFuel => 2,
        MenuSlot or LoadMissing or LoadEmpty or LoadRebuildFailed or LoadBackupOffer => 1,
        LoadTooLarge or LoadUnreadable or LoadDamaged or LoadDoesNotFit => 2,
        LoadIncomplete or RestoreEntry => 2,
        DataFolderProblem or RestoreSlot => 1,
        CloudBackupOf or CloudSlotEmpty or CloudDownloadDone or CloudStatusFolder or CloudStatusWebDav or ReportAttachWorld or ReportSavedAsFile or ReportFailedMessage or ReportOutboxMessage => 1,
        ReportOutboxDone or TutorialStep => 2,
        CloudSlotSaved => 3,
        SeedShown or WorldSettingsChosen => 1,
        KeyInUseMessage => 2,
        UndoTip or RedoTip or StepPlace or StepDelete or StepDeleteMany or StepMove or StepTurn or StepRecolour => 1,
        UndoRefundSpent or UndoPlaceTaken or UndoBuildingGone or UndoPairedBuilding => 1,
        StepBuildLine => 2,
        _ => 0,
    };

    /// <summary>
    /// Collects the ids by hand from the constants, with no reflection, so a constant outside the
    /// runs and single entries below is left out without any error. The entries do not overlap, so
    /// each id appears once; keep it so when adding a run, since nothing here removes duplicates.
    /// </summary>
    private static int[] BuildCited()
    {
        var ids = new List<int> { ConveyorLine, PipeLine, RailLine };
        // Both ends are included, so this adds the twelve ids 80 to 91.
        AddRange(ids, Yes, Ok);
        AddRange(ids, SaveIndexTitle, BuyParcelYes);
        // The run takes in FirstMonth to FirstMonth + 11, so the months need no loop over
        // MonthCount.
        AddRange(ids, CloudCancel, TutorialOfferMessage);
        // Added singly, as the ids between the tutorial offer at 138 and this one at 161 are not
        // cited.
        ids.Add(TutorialDoneTitle);
        ids.Add(TutorialDoneMessage);
        AddRange(ids, CloudTitle, CloudDownloadConfirm);
        AddRange(ids, CloudErrorTitle, CloudDownloadNotOpen);
        ids.Add(ResearchRequiredTitle);
        ids.Add(ResearchRequiredMessage);
        AddRange(ids, RocketNotHere, RocketPartnerBusy);
        ids.Add(NeedsUnderground);
        ids.Add(StartupErrorTitle);
        // Starts at the title, one id before KeyHelpFirst, so 700 is cited with the pairs. The
        // later pairs come in with the run from FirstHourFirst.
        AddRange(ids, KeyHelpTitle, KeyHelpLast);
        AddRange(ids, ViewUnderground, PlayTimeTip);
        AddRange(ids, ProgressionFirst, ProgressionLast);
        AddRange(ids, BuildCategoryFirst, BuildCategoryLast);
        AddRange(ids, BuildCancel, BuildCaptionsLast);
        AddRange(ids, BuildTipPrice, BuildTipConnectsLayers);
        AddRange(ids, BuildCancelTip, BuildTipsLast);
        AddRange(ids, MenuPlay, MenuPlayedLabel);
        AddRange(ids, LoadFailedTitle, IndexRebuilt);
        AddRange(ids, PauseTitle, PauseTutorialNote);
        AddRange(ids, BuildingPanelsFirst, BuildingPanelsLast);
        AddRange(ids, FirstHourFirst, FirstHourLast);
        AddRange(ids, GamePaused, SavesLast);
        AddRange(ids, RocketUnpaired, RocketPanelLast);
        AddRange(ids, RailPiecesFirst, RailPiecesLast);
        AddRange(ids, SettingsTextsFirst, SettingsTextsLast);
        // A helper adds this block because it consists of two runs with a gap between them, not
        // one.
        AddCloudAndReportTexts(ids);
        AddRange(ids, ShellFirst, ShellLast);
        // Two calls cover the tutorial, since a single run from 2900 to 2935 would also demand
        // texts for 2908 and 2909.
        AddRange(ids, TutorialNext, TutorialReopenTip);
        AddRange(ids, TutorialPageFirst, TutorialPageLast);
        AddRange(ids, UndoFirst, UndoLast);
        // The list served only for growing; the array copy has exactly as many entries as there
        // are cited ids.
        return ids.ToArray();
    }

    /// <summary>
    /// Adds each whole number from first to last, both included, whether or not a constant names
    /// it. Equal ends add one id, and a first above last adds nothing and reports nothing, so
    /// swapped arguments would quietly drop a group.
    /// </summary>
    private static void AddRange(List<int> ids, int first, int last)
    {
        for (var id = first; id <= last; id++)
        {
            // For 2400 and 2403 this adds 2400, 2401, 2402 and 2403, which is how names without
            // constants get into the list.
            ids.Add(id);
        }
    }

    /// <summary>
    /// Appends to the caller's list, so the ids land at the place where BuildCited calls it.
    /// </summary>
    private static void AddCloudAndReportTexts(List<int> ids)
    {
        // Covers 2700 to 2727 and stops before the unassigned numbers. Using CloudReportFirst to
        // CloudReportLast as one run would also cite 2728 to 2739.
        AddRange(ids, CloudWindowHint, CloudFolderMissing);
        // Covers 2740 to 2759, the report texts. Its end is the shared bound and not the name of a
        // text, so raising CloudReportLast is enough to cite a further report text.
        AddRange(ids, ReportTitle, CloudReportLast);
    }
}
