namespace Vantora.Radio;

// The catalogue's events, raised on the main thread.

/// <summary>The catalogue has been (re)built: every source was ready and their stations are merged.</summary>
public delegate void ProviderReady();

/// <summary>The filter setting of the manager or the catalogue player has changed.</summary>
public delegate void FilterChange();
