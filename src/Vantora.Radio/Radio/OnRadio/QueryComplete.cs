namespace Vantora.Radio.OnRadio;

/// <summary>Raised on the main thread when a service query has ended, whether it found anything or not.</summary>
public delegate void QueryComplete();
