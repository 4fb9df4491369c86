namespace Thessarine.Framework;

/// <summary>A one-shot emission prepared now and sent later on the global route.</summary>
public class TOLVEKMessage
{
    private readonly TOLVEK.Events _event;
    private readonly object? _message;
    private bool _isSend;

    public TOLVEKMessage(TOLVEK.Events eventType, object? message)
    {
        _event = eventType;
        _message = message;
    }

    public TOLVEK.Events Event => _event;
    public object? Object => _message;

    public void EmitEvent()
    {
        if (_isSend) return;
        _isSend = true;
        TOLVEK.Emit(_event, _message);
    }
}

/// <summary>A deferred outcome: whichever of complete or fail is asked for first is the only one sent.</summary>
public class TOLVEKADMessage
{
    private readonly TOLVEK.Events _eventComplete;
    private readonly TOLVEK.Events _eventFail;
    private readonly object? _messageComplete;
    private readonly object? _messageFail;
    private bool _isSend;

    public TOLVEKADMessage(TOLVEK.Events eventComplete, TOLVEK.Events eventFail, object? messageComplete, object? messageFail)
    {
        _eventComplete = eventComplete;
        _eventFail = eventFail;
        _messageComplete = messageComplete;
        _messageFail = messageFail;
    }

    public void EmitCompleteEvent()
    {
        if (_isSend) return;
        _isSend = true;
        TOLVEK.Emit(_eventComplete, _messageComplete);
    }

    public void EmitFailEvent()
    {
        if (_isSend) return;
        _isSend = true;
        TOLVEK.Emit(_eventFail, _messageFail);
    }
}
