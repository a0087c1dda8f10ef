/*
 * Pairs an event id with its parameters, replacing null with an empty value; a dictionary passed
 * in is held by reference, so later changes show here.
 */
namespace Zeph.Game.Services;

/// <summary>An analytics event kept for later sending.</summary>
public class AccumulateLogEvent
{
    private readonly string mEventId;
    private readonly Dictionary<string, object?> mZRTParamsList;

    public AccumulateLogEvent(string asz_EventId, Dictionary<string, object?>? ao_Params)
    {
        mEventId = asz_EventId ?? "";
        mZRTParamsList = ao_Params ?? [];
    }

    public string EventId => mEventId;

    public Dictionary<string, object?> ZRTParamsList => mZRTParamsList;
}
