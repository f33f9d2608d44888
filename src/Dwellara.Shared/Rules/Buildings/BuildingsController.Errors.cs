/*
 * Builds the failure records that the building operations hand to Refuse. Each public method
 * chooses an error code and a message and passes them to Error, which fills in the common fields.
 * Nothing here writes lastOperation or changes a building, so creating a record has no effect
 * until a caller uses it. Most callers pass the time in; the methods without a time parameter take
 * the controller's current time.
 */
using System.Globalization;
using Dwellara.Shared.Protocol;

namespace Dwellara.Shared.Rules.Buildings;

public partial class BuildingsController
{
    /// <summary>
    /// The building id stays null because the failure concerns the template alone.
    /// </summary>
    public virtual BuildingOperationRecord GenerateMissingTemplateError(string? templateId, int time) =>
        Error(ErrorCodes.BuildingsInvalidTemplateId, "Missing template with id " + templateId, null, templateId, time);

    /// <summary>
    /// The template id stays null, since it would have to come from the instance that was not
    /// found.
    /// </summary>
    public virtual BuildingOperationRecord GenerateMissingDataError(string? dataId, int time) =>
        Error(ErrorCodes.BuildingsInvalidInstanceId, "Missing instance with id " + dataId, dataId, null, time);

    public virtual BuildingOperationRecord GenerateMissingMainBuildingError(string? dataId, string? templateId, int time) =>
        Error(ErrorCodes.BuildingsMainBuildingMissing,
            "Missing main building to build " + dataId + " with template " + templateId, dataId, templateId, time);

    public virtual BuildingOperationRecord GenerateMaxQuantityReachedError(string? dataId, string? templateId, int time) =>
        Error(ErrorCodes.BuildingsMaxQuantityReached,
            "Max amount of buildings of type " + templateId + " when building " + dataId, dataId, templateId, time);

    /// <summary>
    /// Returned for a negative build duration; a duration of 0 is valid and completes immediately.
    /// </summary>
    public virtual BuildingOperationRecord GenerateInvalidDefinitionError(string? dataId, string? templateId, int time) =>
        Error(ErrorCodes.BuildingsInvalidDefinition,
            "Building construction definition with template " + templateId + " is invalid.", dataId, templateId, time);

    /// <summary>
    /// Returned when the requested level has no entry in the first cost list or in the duration
    /// list.
    /// </summary>
    public virtual BuildingOperationRecord GenerateMaxLevelReachedError(string? dataId, string? templateId, int time) =>
        Error(ErrorCodes.BuildingsMaxLevelReached,
            "Building " + dataId + " with template " + templateId + " has reached max level.", dataId, templateId, time);

    /// <summary>
    /// Also returned when premium currency is short, for instance for an instant build or a boost,
    /// although the text speaks of building.
    /// </summary>
    public virtual BuildingOperationRecord GenerateNoResourcesError(string? dataId, string? templateId, int time) =>
        Error(ErrorCodes.BuildingsNoResources,
            "Not enough resource to build " + dataId + " with template " + templateId, dataId, templateId, time);

    /// <summary>
    /// Returned when the hourly production at the building's level is zero or less, as it is for
    /// pure storage buildings.
    /// </summary>
    public virtual BuildingOperationRecord GenerateNoProductionError(string? dataId, string? templateId, int time) =>
        Error(ErrorCodes.BuildingsNoProduction,
            "Building " + dataId + " with template " + templateId + " has no production defined.", dataId, templateId, time);

    /// <summary>
    /// Covers requests that don't fit the building: finishing too early, boosting twice, a negative
    /// removal, or the production method meant for the other kind of storage.
    /// </summary>
    public virtual BuildingOperationRecord GenerateInvalidOperationError(string? dataId, string? templateId, int time) =>
        Error(ErrorCodes.BuildingsInvalidOperation,
            "Invalid operation over " + dataId + " with template " + templateId, dataId, templateId, time);

    public virtual BuildingOperationRecord GenerateInvalidMainBuildingLevelError(string? dataId, string? templateId, int time) =>
        Error(ErrorCodes.BuildingsInvalidMainBuildingLevel,
            "Main building level requirement not met by " + dataId + " with template " + templateId, dataId, templateId, time);

    public virtual BuildingOperationRecord GenerateInvalidIdError(string? id) =>
        Error(ErrorCodes.BuildingsInvalidId,
            "Id " + id + " is not valid for new buildings. It should contain at least a letter.", id, null, time);

    public virtual BuildingOperationRecord GenerateIdUsedError(string? id) =>
        Error(ErrorCodes.BuildingUsedId,
            "Id " + id + " is already in use by another building. Use unique Ids.", id, null, time);

    /// <summary>
    /// Concerns the building's phase: finishing or cancelling when nothing is under construction,
    /// or producing while something is or before level 0 is reached.
    /// </summary>
    public virtual BuildingOperationRecord GenerateInvalidStateError(string? dataId, string? templateId) =>
        Error(ErrorCodes.BuildingStateInvalid,
            "Building " + dataId + " with template " + templateId + " is in a state where the operation can't be performed.",
            dataId, templateId, time);

    public virtual BuildingOperationRecord GenerateWorkerNotAvailableError(string? dataId, string? templateId, int time) =>
        Error(ErrorCodes.BuildingsWorkerNotAvailable,
            "Building " + dataId + " with template " + templateId + " needs a worker but there is none available.",
            dataId, templateId, time);

    // The message ends with the number: the parenthesis is left open on purpose.
    public virtual BuildingOperationRecord GenerateAllWorkersUsedError(int currentWorkersUsed, int workersCapacity, int workersInResources) =>
        Error(ErrorCodes.BuildingsMaxWorkersUsed,
            "There are " + Decimal(currentWorkersUsed) + "/" + Decimal(workersCapacity)
            + " workers being used, so no more workers can be used. (Workers in resources = " + Decimal(workersInResources),
            string.Empty, string.Empty, time);

    /// <summary>
    /// The invariant culture keeps the digits and sign in the message the same whatever regional
    /// settings the process runs under.
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Being static, it can't read the controller's clock, so the time has to be passed in. The
    /// resource lists stay empty and the XP stays 0, as a refused operation moves nothing.
    /// </summary>
    private static BuildingOperationRecord Error(int code, string message, string? dataId, string? templateId, int time)
    {
        return new BuildingOperationRecord
        {
            time = time,
            success = false,
            message = message,
            errorCode = code,
            buildingDataId = dataId,
            buildingTemplateId = templateId,
        };
    }
}
