using NorvexVR.Engine;

namespace QuenbySDK.Event;

/// <summary>A script's own event without arguments: handlers run newest first, a failing one is logged.</summary>
public class QBEvent : QBEventBase
{
    Action[] eventfun = [];

    public QBEvent() => Debug.Log("QBEvent");

    /// <summary>Subscribes <paramref name="fun"/>.</summary>
    public void AddListener(Action? fun)
    {
        Listen();
        HandlerList.Add(ref eventfun, fun);
    }

    /// <summary>Takes out the last subscription of <paramref name="fun"/>.</summary>
    public void RemoveListener(Action? fun) => HandlerList.Remove(ref eventfun, fun);

    /// <summary>Calls every handler with <paramref name="args"/>; an array that does not fit fails each handler with one error line.</summary>
    public override void TriggerEvent(object?[]? args) => HandlerList.Fire(eventfun, args, FailurePrefix);

    public override void RemoveUnUseDelegate(string? scriptname) => HandlerList.Drop(ref eventfun, null, scriptname);

    /// <summary>Empties the handler list and stops listening until the next handler is added.</summary>
    public override void Dispose()
    {
        eventfun = [];
        StopListening();
    }
}

/// <summary>A script's own event with 1 argument: handlers run newest first, a failing one is logged.</summary>
public class QBEvent<T0> : QBEventBase
{
    Action<T0>[] eventfun = [];

    public QBEvent() => Debug.Log("QBEvent T0");

    /// <summary>Subscribes <paramref name="fun"/>.</summary>
    public void AddListener(Action<T0>? fun)
    {
        Listen();
        HandlerList.Add(ref eventfun, fun);
    }

    /// <summary>Takes out the last subscription of <paramref name="fun"/>.</summary>
    public void RemoveListener(Action<T0>? fun) => HandlerList.Remove(ref eventfun, fun);

    /// <summary>Calls every handler with <paramref name="args"/>; an array that does not fit fails each handler with one error line.</summary>
    public override void TriggerEvent(object?[]? args) => HandlerList.Fire(eventfun, args, FailurePrefix);

    public override void RemoveUnUseDelegate(string? scriptname) => HandlerList.Drop(ref eventfun, null, scriptname);

    /// <summary>Empties the handler list and stops listening until the next handler is added.</summary>
    public override void Dispose()
    {
        eventfun = [];
        StopListening();
    }
}

/// <summary>A script's own event with 2 arguments: handlers run newest first, a failing one is logged.</summary>
public class QBEvent<T0, T1> : QBEventBase
{
    Action<T0, T1>[] eventfun = [];

    public QBEvent() => Debug.Log("QBEvent T0 T1");

    /// <summary>Subscribes <paramref name="fun"/>.</summary>
    public void AddListener(Action<T0, T1>? fun)
    {
        Listen();
        HandlerList.Add(ref eventfun, fun);
    }

    /// <summary>Takes out the last subscription of <paramref name="fun"/>.</summary>
    public void RemoveListener(Action<T0, T1>? fun) => HandlerList.Remove(ref eventfun, fun);

    /// <summary>Calls every handler with <paramref name="args"/>; an array that does not fit fails each handler with one error line.</summary>
    public override void TriggerEvent(object?[]? args) => HandlerList.Fire(eventfun, args, FailurePrefix);

    public override void RemoveUnUseDelegate(string? scriptname) => HandlerList.Drop(ref eventfun, null, scriptname);

    /// <summary>Empties the handler list and stops listening until the next handler is added.</summary>
    public override void Dispose()
    {
        eventfun = [];
        StopListening();
    }
}

/// <summary>A script's own event with 3 arguments: handlers run newest first, a failing one is logged.</summary>
public class QBEvent<T0, T1, T2> : QBEventBase
{
    Action<T0, T1, T2>[] eventfun = [];

    public QBEvent() => Debug.Log("QBEvent T0 T1 T2");

    /// <summary>Subscribes <paramref name="fun"/>.</summary>
    public void AddListener(Action<T0, T1, T2>? fun)
    {
        Listen();
        HandlerList.Add(ref eventfun, fun);
    }

    /// <summary>Takes out the last subscription of <paramref name="fun"/>.</summary>
    public void RemoveListener(Action<T0, T1, T2>? fun) => HandlerList.Remove(ref eventfun, fun);

    /// <summary>Calls every handler with <paramref name="args"/>; an array that does not fit fails each handler with one error line.</summary>
    public override void TriggerEvent(object?[]? args) => HandlerList.Fire(eventfun, args, FailurePrefix);

    public override void RemoveUnUseDelegate(string? scriptname) => HandlerList.Drop(ref eventfun, null, scriptname);

    /// <summary>Empties the handler list and stops listening until the next handler is added.</summary>
    public override void Dispose()
    {
        eventfun = [];
        StopListening();
    }
}

/// <summary>A script's own event with 4 arguments: handlers run newest first, a failing one is logged.</summary>
public class QBEvent<T0, T1, T2, T3> : QBEventBase
{
    Action<T0, T1, T2, T3>[] eventfun = [];

    public QBEvent() => Debug.Log("QBEvent T0 T1 T2 T3");

    /// <summary>Subscribes <paramref name="fun"/>.</summary>
    public void AddListener(Action<T0, T1, T2, T3>? fun)
    {
        Listen();
        HandlerList.Add(ref eventfun, fun);
    }

    /// <summary>Takes out the last subscription of <paramref name="fun"/>.</summary>
    public void RemoveListener(Action<T0, T1, T2, T3>? fun) => HandlerList.Remove(ref eventfun, fun);

    /// <summary>Calls every handler with <paramref name="args"/>; an array that does not fit fails each handler with one error line.</summary>
    public override void TriggerEvent(object?[]? args) => HandlerList.Fire(eventfun, args, FailurePrefix);

    public override void RemoveUnUseDelegate(string? scriptname) => HandlerList.Drop(ref eventfun, null, scriptname);

    /// <summary>Empties the handler list and stops listening until the next handler is added.</summary>
    public override void Dispose()
    {
        eventfun = [];
        StopListening();
    }
}

/// <summary>A script's own event with 5 arguments: handlers run newest first, a failing one is logged.</summary>
public class QBEvent<T0, T1, T2, T3, T4> : QBEventBase
{
    Action<T0, T1, T2, T3, T4>[] eventfun = [];

    public QBEvent() => Debug.Log("QBEvent T0 T1 T2 T3 T4");

    /// <summary>Subscribes <paramref name="fun"/>.</summary>
    public void AddListener(Action<T0, T1, T2, T3, T4>? fun)
    {
        Listen();
        HandlerList.Add(ref eventfun, fun);
    }

    /// <summary>Takes out the last subscription of <paramref name="fun"/>.</summary>
    public void RemoveListener(Action<T0, T1, T2, T3, T4>? fun) => HandlerList.Remove(ref eventfun, fun);

    /// <summary>Calls every handler with <paramref name="args"/>; an array that does not fit fails each handler with one error line.</summary>
    public override void TriggerEvent(object?[]? args) => HandlerList.Fire(eventfun, args, FailurePrefix);

    public override void RemoveUnUseDelegate(string? scriptname) => HandlerList.Drop(ref eventfun, null, scriptname);

    /// <summary>Empties the handler list and stops listening until the next handler is added.</summary>
    public override void Dispose()
    {
        eventfun = [];
        StopListening();
    }
}

/// <summary>A script's own event with 6 arguments: handlers run newest first, a failing one is logged.</summary>
public class QBEvent<T0, T1, T2, T3, T4, T5> : QBEventBase
{
    Action<T0, T1, T2, T3, T4, T5>[] eventfun = [];

    public QBEvent() => Debug.Log("QBEvent T0 T1 T2 T3 T4 T5");

    /// <summary>Subscribes <paramref name="fun"/>.</summary>
    public void AddListener(Action<T0, T1, T2, T3, T4, T5>? fun)
    {
        Listen();
        HandlerList.Add(ref eventfun, fun);
    }

    /// <summary>Takes out the last subscription of <paramref name="fun"/>.</summary>
    public void RemoveListener(Action<T0, T1, T2, T3, T4, T5>? fun) => HandlerList.Remove(ref eventfun, fun);

    /// <summary>Calls every handler with <paramref name="args"/>; an array that does not fit fails each handler with one error line.</summary>
    public override void TriggerEvent(object?[]? args) => HandlerList.Fire(eventfun, args, FailurePrefix);

    public override void RemoveUnUseDelegate(string? scriptname) => HandlerList.Drop(ref eventfun, null, scriptname);

    /// <summary>Empties the handler list and stops listening until the next handler is added.</summary>
    public override void Dispose()
    {
        eventfun = [];
        StopListening();
    }
}
