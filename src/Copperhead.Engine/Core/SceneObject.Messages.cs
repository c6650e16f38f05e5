namespace Copperhead.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>
    /// Calls the method named <paramref name="method"/> on every behaviour of this object. A receiver with
    /// one parameter gets <paramref name="argument"/>; a receiver without parameters is called all the same.
    /// With <paramref name="requireReceiver"/>, finding none is an error in the log.
    /// </summary>
    public void SendMessage(string method, object? argument = null, bool requireReceiver = false)
    {
        int received = Messages.SendToObject(this, method, argument);
        if (received == 0 && requireReceiver)
        {
            Messages.ReportMissing(this, method);
        }
    }

    /// <summary>Sends the message to this object and then to each of its ancestors.</summary>
    public void SendMessageUpwards(string method, object? argument = null, bool requireReceiver = false)
    {
        int received = 0;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            received += Messages.SendToObject(t.SceneObject, method, argument);
        }
        if (received == 0 && requireReceiver)
        {
            Messages.ReportMissing(this, method);
        }
    }

    /// <summary>Sends the message to this object and every descendant.</summary>
    public void BroadcastMessage(string method, object? argument = null, bool requireReceiver = false)
    {
        int received = Broadcast(this, method, argument);
        if (received == 0 && requireReceiver)
        {
            Messages.ReportMissing(this, method);
        }
    }

    private static int Broadcast(SceneObject o, string method, object? argument)
    {
        int received = Messages.SendToObject(o, method, argument);
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            received += Broadcast(children[i].SceneObject, method, argument);
        }
        return received;
    }
}
