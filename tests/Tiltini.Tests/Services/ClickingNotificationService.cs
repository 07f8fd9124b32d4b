/*
 * Plays the desktop's notification service on a message bus, so that tests can read what was sent
 * and have it answered. StartAsync connects and takes the service name; from then on
 * HandleMethodAsync records each Notify or CloseNotification call and replies to it. Depending on
 * Answer and AnswerBeforeReply, SendAnswer emits the matching signal before the reply or just
 * after it. Answer should be set before the notification is sent, as it is read while the call is
 * handled.
 */
using Tmds.DBus.Protocol;

namespace Tiltini.Tests.Services;

/// <summary>
/// A freedesktop notification service that records what it is asked and, when told to, answers each
/// notification with a click (the "default" action) or with its closing.
/// </summary>
public sealed class ClickingNotificationService : IPathMethodHandler, IDisposable
{
    /// <summary>
    /// One Notify call as it was received, with the id given back to the caller; the answering
    /// signals carry the same id.
    /// </summary>
    public sealed record Shown(uint Id, string App, string Icon, string Title, string Body, string[] Actions, Dictionary<string, string> Hints);

    private readonly DBusConnection _bus;
    /// <summary>
    /// Raised before use, so the first notification gets id 41.
    /// </summary>
    private uint _next = 40;
    /// <summary>
    /// Filled by the bus handler under a lock on the list itself; a reader running at the same time
    /// should take the same lock.
    /// </summary>
    public readonly List<Shown> Notifications = new();
    public readonly List<uint> ClosedByCaller = new();
    /// <summary>What the "player" does with each notification: "click", "dismiss" or nothing.</summary>
    public string Answer = "";
    /// <summary>Answer before replying to Notify, as a busy desktop may deliver them.</summary>
    public bool AnswerBeforeReply;

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    private ClickingNotificationService(DBusConnection bus) => _bus = bus;

    public static async Task<ClickingNotificationService> StartAsync(string address)
    {
        var bus = new DBusConnection(address);
        await bus.ConnectAsync();
        var service = new ClickingNotificationService(bus);
        // Registered before the name is requested, so that a caller who finds the name also finds
        // the handler.
        bus.AddMethodHandler(service);
        await bus.RequestNameAsync("org.freedesktop.Notifications");
        return service;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                var r = request.GetBodyReader();
                string app = r.ReadString();
                // The id of a notification to replace. It isn't used, but it has to be read, as
                // the reader goes through the body in order and the icon comes next.
                r.ReadUInt32();
                string icon = r.ReadString(), title = r.ReadString(), body = r.ReadString();
                var actions = r.ReadArrayOfString();
                var hints = new Dictionary<string, string>();
                var end = r.ReadDictionaryStart();
                while (r.HasNext(end))
                {
                    var key = r.ReadString();
                    var value = r.ReadVariantValue();
                    // Text hints are kept as they are; other types, such as numbers or bytes, are
                    // turned into text so that one dictionary holds them all.
                    hints[key] = value.Type == VariantValueType.String ? value.GetString() : value.ToString();
                }
                uint id;
                // The number and the list entry are taken under one lock, so the list stays in the
                // order of the ids.
                lock (Notifications) { id = ++_next; Notifications.Add(new Shown(id, app, icon, title, body, actions, hints)); }
                // The signal leaves before the caller has been told the id, so the caller must be
                // able to match an answer to an id it learns only afterwards.
                if (AnswerBeforeReply && Answer.Length > 0) SendAnswer(id, Answer);
                using (var w = context.CreateReplyWriter("u"))
                {
                    w.WriteUInt32(id);
                    context.Reply(w.CreateMessage());
                }
                // Not awaited, so the handler can finish; the reply has already been handed over
                // at this point.
                if (!AnswerBeforeReply && Answer.Length > 0) _ = AnswerLaterAsync(id, Answer);
                break;
            }
            case "CloseNotification":
            {
                lock (ClosedByCaller) ClosedByCaller.Add(request.GetBodyReader().ReadUInt32());
                using var w = context.CreateReplyWriter(null);
                context.Reply(w.CreateMessage());
                break;
            }
            // Other calls get a D-Bus error, so the caller fails at once instead of waiting for a
            // reply.
            default: context.ReplyUnknownMethodError(); break;
        }
        return default;
    }

    private async Task AnswerLaterAsync(uint id, string answer)
    {
        // At once: the delivery must hear an answer that comes before it starts to listen.
        await Task.Yield();
        SendAnswer(id, answer);
    }

    private void SendAnswer(uint id, string answer)
    {
        using var w = _bus.GetMessageWriter();
        // Any other text that isn't empty, "dismiss" included, is sent as a closing; an empty
        // answer doesn't get this far.
        if (answer == "click")
        {
            w.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "ActionInvoked", "us");
            w.WriteUInt32(id);
            w.WriteString("default");
        }
        else
        {
            w.WriteSignalHeader(null, Path, "org.freedesktop.Notifications", "NotificationClosed", "uu");
            w.WriteUInt32(id);
            w.WriteUInt32(2); // dismissed by the user
        }
        _bus.TrySendMessage(w.CreateMessage());
    }

    /// <summary>
    /// Closing the connection also gives up the service name, so the bus then has no notification
    /// service from here.
    /// </summary>
    public void Dispose() => _bus.Dispose();
}
