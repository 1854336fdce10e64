/*
 * Maps the classes of a save file to contracts, which pair written names with accessors on the C#
 * records. The static initializers build them bottom up: enums, leaf records and their lists, then
 * the four file roots, and at the end the byName index over them. SaveRecordFormat asks RootOf for
 * the contract of the type it encodes or decodes and hands it to RecordWriter or RecordReader,
 * while Find turns a class name into its contract. Initializers run in textual order, so a
 * contract has to stand above whatever takes it as an argument; placed below, it would be passed
 * as null.
 */
using Vell.Cloud.Data;

namespace Vell.Data.Saving;

/// <summary>
/// Every class a save file may hold, with its members in written order. This table is the file layout:
/// the reader instantiates nothing that is not listed here.
/// </summary>
internal static class SaveRecords
{
    /// <summary>The library identity our streams carry; readers match classes by name and accept any library.</summary>
    public static readonly string LibraryName = typeof(SaveRecords).Assembly.GetName().FullName;

    /// <summary>
    /// Spelled out because the running .NET keeps string and int in an assembly of another name, so
    /// asking the runtime would put a different identity into the list names. Being a const, it
    /// does not depend on initializer order.
    /// </summary>
    const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// The two array contracts stand above the lists that take them as item storage. They are not
    /// entries of byName, so Find does not return them.
    /// </summary>
    public static readonly StringArrayContract StringArray = new();
    public static readonly Int32ArrayContract Int32Array = new();

    /// <summary>
    /// Built by hand because ListOf needs a ClassContract for the element, and string and int have
    /// none. Their type argument names the system library, where ListOf names ours.
    /// </summary>
    static readonly ListContract<string> StringList = new($"System.String, {SystemLibrary}", StringArray, MemberType.StringArray);
    static readonly ListContract<int> Int32List = new($"System.Int32, {SystemLibrary}", Int32Array, MemberType.ArrayOf(PrimitiveType.Int32));

    /// <summary>
    /// Enums get contracts of their own and are entries of byName, so an enum counts as a named
    /// class of the stream just like a record. The string is the name in the file; renaming the C#
    /// enum leaves it unchanged.
    /// </summary>
    static readonly EnumContract<BarrierState> BarrierStates = new("BarrierState");
    static readonly EnumContract<Location> Locations = new("Location");
    static readonly EnumContract<ManagerSkill> ManagerSkills = new("ManagerSkill");
    static readonly EnumContract<ManagerState> ManagerStates = new("ManagerState");
    static readonly EnumContract<Experience> Experiences = new("Experience");

    /// <summary>
    /// Argument order is the written order, and each string is the member's name in the file,
    /// independent of the C# field beside it: renaming the field keeps the layout, while changing
    /// the string or the order alters it. Setters take the record by ref because the same member
    /// types also serve the file roots, which are structs; without ref the assignment would land in
    /// a copy and be lost.
    /// </summary>
    static readonly ClassContract<BarrierData> Barrier = new("BarrierData",
        new EnumMember<BarrierData, BarrierState>("state", BarrierStates, r => r.state, (ref BarrierData r, BarrierState v) => r.state = v),
        new Int32Member<BarrierData>("unlockRemaining", r => r.unlockRemaining, (ref BarrierData r, int v) => r.unlockRemaining = v),
        new Int32Member<BarrierData>("nextBarrierFloor", r => r.nextBarrierFloor, (ref BarrierData r, int v) => r.nextBarrierFloor = v));

    static readonly ClassContract<Boost> BoostRecord = new("Boost",
        new Int32Member<Boost>("duration", r => r.duration, (ref Boost r, int v) => r.duration = v),
        new Int32Member<Boost>("effective", r => r.effective, (ref Boost r, int v) => r.effective = v),
        new Int32Member<Boost>("remaining", r => r.remaining, (ref Boost r, int v) => r.remaining = v));

    /// <summary>
    /// Needs BoostRecord to be initialized already, since ListOf reads its StreamName at once.
    /// </summary>
    static readonly ListContract<Boost> BoostList = ListOf(BoostRecord);

    /// <summary>
    /// The count is stored beside the list and is not derived from its length, so the two are
    /// written and read independently.
    /// </summary>
    static readonly ClassContract<BoostData> Boosts = new("BoostData",
        new Int32Member<BoostData>("RemainingBoostCount", r => r.RemainingBoostCount, (ref BoostData r, int v) => r.RemainingBoostCount = v),
        new ReferenceMember<BoostData, List<Boost>>("boosts", BoostList, r => r.boosts, (ref BoostData r, List<Boost> v) => r.boosts = v));

    static readonly ClassContract<ElevatorData> Elevator = new("ElevatorData",
        new Int32Member<ElevatorData>("level", r => r.level, (ref ElevatorData r, int v) => r.level = v),
        new DoubleMember<ElevatorData>("cash", r => r.cash, (ref ElevatorData r, double v) => r.cash = v));

    static readonly ClassContract<KitchenData> Kitchen = new("KitchenData",
        new Int32Member<KitchenData>("level", r => r.level, (ref KitchenData r, int v) => r.level = v),
        new Int32Member<KitchenData>("floor", r => r.floor, (ref KitchenData r, int v) => r.floor = v),
        new DoubleMember<KitchenData>("cash", r => r.cash, (ref KitchenData r, double v) => r.cash = v));

    static readonly ListContract<KitchenData> KitchenList = ListOf(Kitchen);

    /// <summary>
    /// The four enum members each take the matching contract from above as well as the accessors.
    /// The time of last activity is kept as a string, and null is allowed for it.
    /// </summary>
    static readonly ClassContract<ManagerProfile> Manager = new("ManagerProfile",
        new BooleanMember<ManagerProfile>("assign", r => r.assign, (ref ManagerProfile r, bool v) => r.assign = v),
        new DoubleMember<ManagerProfile>("price", r => r.price, (ref ManagerProfile r, double v) => r.price = v),
        new Int32Member<ManagerProfile>("kitchenFloor", r => r.kitchenFloor, (ref ManagerProfile r, int v) => r.kitchenFloor = v),
        new Int32Member<ManagerProfile>("remainingTime", r => r.remainingTime, (ref ManagerProfile r, int v) => r.remainingTime = v),
        new StringMember<ManagerProfile>("lastActive", r => r.lastActive, (ref ManagerProfile r, string? v) => r.lastActive = v),
        new EnumMember<ManagerProfile, Location>("location", Locations, r => r.location, (ref ManagerProfile r, Location v) => r.location = v),
        new EnumMember<ManagerProfile, ManagerSkill>("skill", ManagerSkills, r => r.skill, (ref ManagerProfile r, ManagerSkill v) => r.skill = v),
        new EnumMember<ManagerProfile, ManagerState>("state", ManagerStates, r => r.state, (ref ManagerProfile r, ManagerState v) => r.state = v),
        new EnumMember<ManagerProfile, Experience>("experience", Experiences, r => r.experience, (ref ManagerProfile r, Experience v) => r.experience = v));

    static readonly ListContract<ManagerProfile> ManagerList = ListOf(Manager);

    static readonly ClassContract<Item> ItemRecord = new("Item",
        new Int32Member<Item>("duration", r => r.duration, (ref Item r, int v) => r.duration = v),
        new Int32Member<Item>("effective", r => r.effective, (ref Item r, int v) => r.effective = v),
        new Int32Member<Item>("itemCount", r => r.itemCount, (ref Item r, int v) => r.itemCount = v));

    static readonly ListContract<Item> ItemList = ListOf(ItemRecord);

    /// <summary>
    /// The two time strings are declared non-null in the record, but the setter may be handed null.
    /// The ! only quiets the compiler: a null is stored as it is, so code that uses these fields
    /// after a load can still meet one.
    /// </summary>
    static readonly ClassContract<FreeCoinData> FreeCoin = new("FreeCoinData",
        new BooleanMember<FreeCoinData>("free", r => r.free, (ref FreeCoinData r, bool v) => r.free = v),
        new Int32Member<FreeCoinData>("watchAds", r => r.watchAds, (ref FreeCoinData r, int v) => r.watchAds = v),
        new StringMember<FreeCoinData>("lastTimeWatchAd", r => r.lastTimeWatchAd, (ref FreeCoinData r, string? v) => r.lastTimeWatchAd = v!),
        new StringMember<FreeCoinData>("lastTimeGetFree", r => r.lastTimeGetFree, (ref FreeCoinData r, string? v) => r.lastTimeGetFree = v!));

    static readonly ClassContract<SoundSetting> Sound = new("SoundSetting",
        new BooleanMember<SoundSetting>("sound", r => r.sound, (ref SoundSetting r, bool v) => r.sound = v),
        new BooleanMember<SoundSetting>("music", r => r.music, (ref SoundSetting r, bool v) => r.music = v));

    /// <summary>
    /// The + is how .NET reflection separates a nested type from its outer type; written with a
    /// dot, the name would no longer be that of the nested class.
    /// </summary>
    static readonly ClassContract<UserData.SaveData> UserSave = new("Vell.Cloud.Data.UserData+SaveData",
        new StringMember<UserData.SaveData>("FirstLoggedInDate", r => r.FirstLoggedInDate, (ref UserData.SaveData r, string? v) => r.FirstLoggedInDate = v),
        new StringMember<UserData.SaveData>("Provider", r => r.Provider, (ref UserData.SaveData r, string? v) => r.Provider = v),
        new StringMember<UserData.SaveData>("Email", r => r.Email, (ref UserData.SaveData r, string? v) => r.Email = v),
        new StringMember<UserData.SaveData>("Country", r => r.Country, (ref UserData.SaveData r, string? v) => r.Country = v),
        new StringMember<UserData.SaveData>("UserID", r => r.UserID, (ref UserData.SaveData r, string? v) => r.UserID = v));

    /// <summary>
    /// Country and UserID also occur in UserSave. Each save holds its own values, and nothing in
    /// this table keeps the pairs equal.
    /// </summary>
    static readonly ClassContract<LeaderboardData.SaveData> LeaderboardSave = new("Vell.Cloud.Data.LeaderboardData+SaveData",
        new StringMember<LeaderboardData.SaveData>("RestaurantName", r => r.RestaurantName, (ref LeaderboardData.SaveData r, string? v) => r.RestaurantName = v),
        new DoubleMember<LeaderboardData.SaveData>("TotalCash", r => r.TotalCash, (ref LeaderboardData.SaveData r, double v) => r.TotalCash = v),
        new StringMember<LeaderboardData.SaveData>("Country", r => r.Country, (ref LeaderboardData.SaveData r, string? v) => r.Country = v),
        new StringMember<LeaderboardData.SaveData>("UserID", r => r.UserID, (ref LeaderboardData.SaveData r, string? v) => r.UserID = v));

    /// <summary>
    /// Holds the user and leaderboard saves as values of its own, hence InlineMember with their
    /// contracts instead of ReferenceMember. It is itself inline in DatabaseFile, so the user's
    /// data sits two levels below that root.
    /// </summary>
    static readonly ClassContract<CloudUser.SaveData> CloudUserSave = new("Vell.Cloud.Data.CloudUser+SaveData",
        new BooleanMember<CloudUser.SaveData>("userSavedToFirebase", r => r.userSavedToFirebase, (ref CloudUser.SaveData r, bool v) => r.userSavedToFirebase = v),
        new InlineMember<CloudUser.SaveData, UserData.SaveData>("UserSaveData", UserSave, r => r.UserSaveData, (ref CloudUser.SaveData r, UserData.SaveData v) => r.UserSaveData = v),
        new InlineMember<CloudUser.SaveData, LeaderboardData.SaveData>("LeaderboardSaveData", LeaderboardSave, r => r.LeaderboardSaveData, (ref CloudUser.SaveData r, LeaderboardData.SaveData v) => r.LeaderboardSaveData = v));

    /// <summary>
    /// A file root, so its type has to be a struct to pass through RootOf. Objects and lists are
    /// reference members: RecordWriter.WriteReference puts only an id in the referring record and
    /// queues the object, and WriteStream writes the queued ones after the root.
    /// </summary>
    public static readonly ClassContract<ConfigurationSO.SaveData> RestaurantFile = new("Vell.Data.ConfigurationSO+SaveData",
        new Int32Member<ConfigurationSO.SaveData>("Level", r => r.Level, (ref ConfigurationSO.SaveData r, int v) => r.Level = v),
        new StringMember<ConfigurationSO.SaveData>("dateTime", r => r.dateTime, (ref ConfigurationSO.SaveData r, string? v) => r.dateTime = v),
        new DoubleMember<ConfigurationSO.SaveData>("IdleCash", r => r.IdleCash, (ref ConfigurationSO.SaveData r, double v) => r.IdleCash = v),
        new ReferenceMember<ConfigurationSO.SaveData, BarrierData>("BarrierData", Barrier, r => r.BarrierData, (ref ConfigurationSO.SaveData r, BarrierData v) => r.BarrierData = v),
        new ReferenceMember<ConfigurationSO.SaveData, BoostData>("BoostData", Boosts, r => r.BoostData, (ref ConfigurationSO.SaveData r, BoostData v) => r.BoostData = v),
        new ReferenceMember<ConfigurationSO.SaveData, ElevatorData>("ElevatorData", Elevator, r => r.ElevatorData, (ref ConfigurationSO.SaveData r, ElevatorData v) => r.ElevatorData = v),
        new ReferenceMember<ConfigurationSO.SaveData, List<KitchenData>>("KitchenDatas", KitchenList, r => r.KitchenDatas, (ref ConfigurationSO.SaveData r, List<KitchenData> v) => r.KitchenDatas = v),
        new ReferenceMember<ConfigurationSO.SaveData, List<ManagerProfile>>("ManagerProfiles", ManagerList, r => r.ManagerProfiles, (ref ConfigurationSO.SaveData r, List<ManagerProfile> v) => r.ManagerProfiles = v),
        new Int32Member<ConfigurationSO.SaveData>("ElevatorRecruitment", r => r.ElevatorRecruitment, (ref ConfigurationSO.SaveData r, int v) => r.ElevatorRecruitment = v),
        new Int32Member<ConfigurationSO.SaveData>("KitchenRecruitment", r => r.KitchenRecruitment, (ref ConfigurationSO.SaveData r, int v) => r.KitchenRecruitment = v),
        new Int32Member<ConfigurationSO.SaveData>("RestaurantRecruitment", r => r.RestaurantRecruitment, (ref ConfigurationSO.SaveData r, int v) => r.RestaurantRecruitment = v));

    /// <summary>
    /// The member named item holds the whole list of items; the singular is the name in the file
    /// and has to stay. The cloud save comes last and is the one inline member here.
    /// </summary>
    public static readonly ClassContract<DatabaseSO.SaveData> DatabaseFile = new("Vell.Data.DatabaseSO+SaveData",
        new DoubleMember<DatabaseSO.SaveData>("cash", r => r.cash, (ref DatabaseSO.SaveData r, double v) => r.cash = v),
        new DoubleMember<DatabaseSO.SaveData>("diamond", r => r.diamond, (ref DatabaseSO.SaveData r, double v) => r.diamond = v),
        new ReferenceMember<DatabaseSO.SaveData, List<Item>>("item", ItemList, r => r.item, (ref DatabaseSO.SaveData r, List<Item> v) => r.item = v),
        new ReferenceMember<DatabaseSO.SaveData, List<string>>("nonConsume", StringList, r => r.nonConsume, (ref DatabaseSO.SaveData r, List<string> v) => r.nonConsume = v),
        new ReferenceMember<DatabaseSO.SaveData, FreeCoinData>("freeCoinData", FreeCoin, r => r.freeCoinData, (ref DatabaseSO.SaveData r, FreeCoinData v) => r.freeCoinData = v),
        new ReferenceMember<DatabaseSO.SaveData, SoundSetting>("soundSetting", Sound, r => r.soundSetting, (ref DatabaseSO.SaveData r, SoundSetting v) => r.soundSetting = v),
        new ReferenceMember<DatabaseSO.SaveData, List<int>>("tutorialCompleted", Int32List, r => r.tutorialCompleted, (ref DatabaseSO.SaveData r, List<int> v) => r.tutorialCompleted = v),
        new InlineMember<DatabaseSO.SaveData, CloudUser.SaveData>("CloudUserSaveData", CloudUserSave, r => r.CloudUserSaveData, (ref DatabaseSO.SaveData r, CloudUser.SaveData v) => r.CloudUserSaveData = v));

    public static readonly ClassContract<GameSceneSO.SaveData> OwnershipFile = new("GameSceneSO+SaveData",
        new BooleanMember<GameSceneSO.SaveData>("Sold", r => r.Sold, (ref GameSceneSO.SaveData r, bool v) => r.Sold = v));

    /// <summary>
    /// LastTimeRewarded is a real DateTime, unlike the string times in the other records, and
    /// RecordWriter.WriteDateTime keeps its Kind: a UTC value has Kind 1, which sets bit 62 above
    /// the ticks. Int32List is the same contract instance that DatabaseFile uses.
    /// </summary>
    public static readonly ClassContract<RewardSO.SaveData> RewardFile = new("RewardSO+SaveData",
        new Int32Member<RewardSO.SaveData>("PlayCount", r => r.PlayCount, (ref RewardSO.SaveData r, int v) => r.PlayCount = v),
        new DateTimeMember<RewardSO.SaveData>("LastTimeRewarded", r => r.LastTimeRewarded, (ref RewardSO.SaveData r, DateTime v) => r.LastTimeRewarded = v),
        new ReferenceMember<RewardSO.SaveData, List<int>>("CollectedRewardIndexes", Int32List, r => r.CollectedRewardIndexes, (ref RewardSO.SaveData r, List<int> v) => r.CollectedRewardIndexes = v));

    /// <summary>
    /// Has to remain below the contracts it lists, because a field not yet initialized would be
    /// null here and c.Name would throw. ToDictionary also throws on a repeated name; either
    /// failure makes the whole class unusable. A new contract must be added to this list too: one
    /// that is only used by a member can be written, but Find does not know its name.
    /// </summary>
    static readonly Dictionary<string, ClassContract> byName = new ClassContract[]
    {
        StringList, Int32List, BarrierStates, Locations, ManagerSkills, ManagerStates, Experiences,
        Barrier, BoostRecord, BoostList, Boosts, Elevator, Kitchen, KitchenList, Manager, ManagerList,
        ItemRecord, ItemList, FreeCoin, Sound, UserSave, LeaderboardSave, CloudUserSave,
        RestaurantFile, DatabaseFile, OwnershipFile, RewardFile,
    }.ToDictionary(c => c.Name);

    /// <summary>
    /// Returns null for a name not in the table, which leaves the refusal to the caller. The
    /// comparison is exact, so "boostdata" does not find "BoostData".
    /// </summary>
    public static ClassContract? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>The root record class of a save file of type <typeparamref name="T"/>.</summary>
    public static ClassContract<T> RootOf<T>() where T : struct =>
        Root<T>.Contract ??= byName.Values.OfType<ClassContract<T>>().SingleOrDefault()
            ?? throw new ArgumentException($"{typeof(T)} is not a save file record.");

    /// <summary>
    /// For an element whose StreamName is "Boost", the type argument becomes "Boost, " followed by
    /// LibraryName, and the item array is declared as "Boost[]". With system: false the array's
    /// class is marked as belonging to our library and not to the system's.
    /// </summary>
    static ListContract<E> ListOf<E>(ClassContract<E> element) where E : class =>
        new($"{element.StreamName}, {LibraryName}", new ClassArrayContract<E>(element), MemberType.ClassNamed(element.StreamName + "[]", system: false));

    /// <summary>
    /// Each closed type, such as Root&lt;RewardSO.SaveData&gt;, has its own static field, so this
    /// works as a cache keyed by type without a dictionary.
    /// </summary>
    static class Root<T>
    {
        /// <summary>
        /// Null until RootOf first succeeds for this type. A failed search throws before the
        /// assignment, so the next call scans byName again; threads that race here find the same
        /// instance.
        /// </summary>
        public static ClassContract<T>? Contract;
    }
}
