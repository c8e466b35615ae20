namespace Brindle.DadedOdizaz;

/// <summary>The analytics service as the pipeline sees it.</summary>
public interface IFirebaseWrapper
{
    /// <summary>The service is still starting; the pipeline holds its queue meanwhile.</summary>
    bool Initializing { get; }

    /// <summary>The service can take events.</summary>
    bool Ready { get; }

    void SendEvent(Analytics.Event data);

    void SendUserProperty(Analytics.UserProperty data);
}
