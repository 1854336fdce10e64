using System.Text.Json;

namespace Vell.Platform.Services.Notifications;

/// <summary>
/// The notification scheduler of this machine. It keeps the pending reminders in a file of the data folder
/// ("notifications.json"), so they outlive the game as the system's would; a reminder whose time has come by
/// the next start is delivered then: logged, and kept in <see cref="delivered"/>.
/// </summary>
public sealed class NotificationsManager : MonoBehaviour
{
    public const string FileName = "notifications.json";

    /// <summary>Whether this device can build notifications at all.</summary>
    public bool supported { get; set; } = true;

    readonly List<LocalNotification> pending = new();
    readonly List<NotificationChannel> channels = new();

    public List<LocalNotification> delivered { get; } = new();

    public bool initialized { get; private set; }

    public IReadOnlyList<LocalNotification> Pending => pending;

    public IReadOnlyList<NotificationChannel> Channels => channels;

    static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    static readonly JsonSerializerOptions options = new() { WriteIndented = true };

    protected override void Awake()
    {
        Read();
        DeliverDue();
    }

    public void Initialize(IEnumerable<NotificationChannel> registered)
    {
        channels.Clear();
        channels.AddRange(registered);
        initialized = true;
    }

    /// <summary>An empty notification to fill in, or null where notifications are not supported.</summary>
    public LocalNotification? CreateNotification() => supported ? new LocalNotification() : null;

    public void CancelNotification(int id)
    {
        if (pending.RemoveAll(n => n.Id == id) > 0) Write();
    }

    /// <summary>Schedules the notification on its channel; one with the same id is replaced.</summary>
    public void ScheduleNotification(LocalNotification notification)
    {
        if (!initialized) throw new InvalidOperationException("Register the notification channels before scheduling.");
        if (!channels.Exists(c => c.Id == notification.Group))
            throw new ArgumentException($"Notification {notification.Id} names the unknown channel '{notification.Group}'.", nameof(notification));
        pending.RemoveAll(n => n.Id == notification.Id);
        pending.Add(notification);
        Write();
    }

    // What came due while the game was closed is what the player would have seen.
    void DeliverDue()
    {
        var now = Clock.Now;
        var due = pending.Where(n => n.DeliveryTime <= now).OrderBy(n => n.DeliveryTime).ToList();
        if (due.Count == 0) return;
        foreach (var n in due)
        {
            Debug.Log($"Reminder delivered at {n.DeliveryTime:g}: {n.Title} - {n.Text}");
            delivered.Add(n);
            pending.Remove(n);
        }
        Write();
    }

    void Read()
    {
        pending.Clear();
        if (!File.Exists(FilePath)) return;
        try
        {
            var saved = JsonSerializer.Deserialize<List<LocalNotification>>(File.ReadAllText(FilePath), options);
            if (saved is not null) pending.AddRange(saved);
        }
        catch (JsonException e)
        {
            // A damaged list only loses reminders; the game schedules its own again at start.
            Debug.LogWarning($"Pending reminders in '{FilePath}' could not be read and are dropped: {e.Message}");
        }
    }

    // Whole through a temporary file and a rename: a full disk or a kill leaves the previous list, never an empty one.
    void Write()
    {
        string temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(file, pending, options);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The reminders stay scheduled in memory; the next change writes them again.
            Debug.LogWarning($"Pending reminders could not be written to '{FilePath}': {e.Message}");
            try { File.Delete(temporary); }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
        }
    }
}
