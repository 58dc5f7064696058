using Vantora.Radio.OnRadio.Model;

namespace Vantora.Radio.OnRadio;

/// <summary>A service whose answers are songs: each successful query appends them to <see cref="Records"/>.</summary>
public abstract class BaseRecordService : BaseService
{
    /// <summary>The editor range of the page sizes.</summary>
    protected const int MIN_LIMIT = 1;

    /// <summary>The largest page size the service allows.</summary>
    protected const int MAX_LIMIT = 50;

    /// <summary>
    /// The songs found so far, in answer order; never cleared. Exists from creation on, so a query
    /// started by another component during start-up finds it. Read on the main thread after
    /// <see cref="BaseService.OnQueryComplete"/>.
    /// </summary>
    public List<RecordInfoExt> Records { get; protected set; } = [];

    /// <summary>Appends a song record, empty texts for missing values. Main thread.</summary>
    protected void addRecord(string? title, string? artist, string? stationId) =>
        Records.Add(new RecordInfoExt(title ?? string.Empty, artist ?? string.Empty, stationId ?? string.Empty));
}
