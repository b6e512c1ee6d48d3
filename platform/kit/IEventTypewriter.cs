namespace Platform.Kit;

/// <summary>What an event sequence asks of the text box that types a dialogue page.</summary>
public interface IEventTypewriter
{
    /// <summary>Starts typing a page; the sequence is told when the reader is done with it.</summary>
    void Open(EventSequence source, string page);
}
