/*
 * Pays the held job's salary once per in-game hour and works out salaries for other uses.
 * Initialize loads the job table and must run before TrySetCurrentJob, which finds nothing until
 * then. Tick feeds a timer; when it reaches PayTime, the salary from BonusSystem goes to the
 * currency controller and then to the listener. Setting a job also gifts its uniform's parts
 * through the optional inventory. Calculations on the current job throw when none is set, while
 * the hourly pay is just skipped.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Engine.Logging;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;

namespace Dwellara.Game.Careers;

/// <summary>The current job: its pay every in-game hour, its salary with the bonuses, and its work uniform.</summary>
public sealed class JobsController
{
    /// <summary>What the jobs controller reports.</summary>
    public interface IEventsListener
    {
        /// <summary>
        /// Called after the money is added, not before.
        /// </summary>
        void OnPayAdded(double pay);
    }

    private readonly DwellaraGameStaticModel _gameStaticModel;
    private readonly ICurrencyController _currencyController;
    private readonly IEventsListener _listener;
    private readonly BonusSystem _bonusSystem;
    /// <summary>
    /// Null is allowed: uniform parts are then logged as not given, and the job is still set.
    /// </summary>
    private readonly ICustomPartGiftReceiver? _customizationInventorySystem;
    private readonly ILog _log;

    private JobStaticModel? _currentJob;
    private IReadOnlyDictionary<string, JobStaticModel> _jobs = new Dictionary<string, JobStaticModel>();
    /// <summary>
    /// Sum of the frame times since the last reset. A job change does not touch it, so the next pay
    /// uses the job held at that moment.
    /// </summary>
    private float nextPayTimer;

    public JobsController(DwellaraGameStaticModel gameStaticModel, ICurrencyController currencyController, IEventsListener listener,
        BonusSystem bonusSystem, ICustomPartGiftReceiver? customizationInventorySystem, ILog log)
    {
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _currencyController = currencyController ?? throw new ArgumentNullException(nameof(currencyController));
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        _bonusSystem = bonusSystem ?? throw new ArgumentNullException(nameof(bonusSystem));
        _customizationInventorySystem = customizationInventorySystem;
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Real seconds of one in-game hour.</summary>
    public double PayTime => (double)DwellaraConfigurationModel.secondsPerDay / 24;

    /// <summary>
    /// Share of the hour gone: with an hour of 10 seconds and the timer at 4, it gives 0.4.
    /// </summary>
    public float NextPayProgress => (float)(nextPayTimer / PayTime);

    public JobStaticModel? CurrentJob => _currentJob;

    /// <summary>
    /// Restarts the hour but leaves the current job as it was, even when the job table is replaced.
    /// </summary>
    public void Initialize()
    {
        _jobs = _gameStaticModel.GetJobs();
        nextPayTimer = 0;
    }

    /// <summary>Makes the job current and hands out its uniform; false, and no change, for an empty or unknown id.</summary>
    public bool TrySetCurrentJob(string? id)
    {
        if (string.IsNullOrEmpty(id) || !_jobs.TryGetValue(id, out var job) || job is null)
            return false;
        // Set before the uniform, so a missing uniform is logged without undoing the job, and the
        // result is still true.
        _currentJob = job;
        SetUniform(job);
        return true;
    }

    public JobStaticModel? GetJob(string id) => id is not null && _jobs.TryGetValue(id, out var job) ? job : null;

    public void Tick(float deltaTime) => RefreshPay(deltaTime);

    /// <summary>At most one pay a frame; the time beyond the hour is dropped.</summary>
    public void RefreshPay(float deltaTime)
    {
        nextPayTimer += deltaTime;
        if (PayTime <= nextPayTimer)
        {
            // With no job AddPay returns at once, yet the timer restarts: jobless hours are not
            // saved up.
            AddPay();
            nextPayTimer = 0;
        }
    }

    public double CalculateSalary(JobStaticModel job)
    {
        ArgumentNullException.ThrowIfNull(job);
        return _bonusSystem.GetHourSalary(job.baseSalary);
    }

    public double CalculateJobSalaryWithPermanentBonus() => _bonusSystem.GetHourSalaryWithPermanentBonus(RequireJob().baseSalary);

    /// <summary>Money a second while the game is closed: no video boost, the out-of-game share.</summary>
    public double CalculateJobProductionWithPermanentBonus() =>
        CalculateJobSalaryWithPermanentBonus() / PayTime * _bonusSystem.GetSalaryOutOfGameMultiplier();

    /// <summary>
    /// Counts partial hours: at a salary of 60 and an hour of 10 seconds, 25 seconds give 60 * 25 /
    /// 10 = 150. It starts from GetHourSalary, not from the permanent-bonus figure.
    /// </summary>
    public double CalculateEarnedMoney(float totalSeconds) => CalculateSalary(RequireJob()) * totalSeconds / PayTime;

    public void SimulateWork(float totalSeconds, out double earnedMoney) => earnedMoney = CalculateEarnedMoney(totalSeconds);

    private void AddPay()
    {
        if (_currentJob is null)
            return;
        var amount = CalculateSalary(_currentJob) * (PayTime / PayTime);
        _currencyController.AddMoney(amount);
        _listener.OnPayAdded(amount);
    }

    private void SetUniform(JobStaticModel job)
    {
        var uniformId = job.uniform ?? "";
        if (!_gameStaticModel.uniforms.TryGetValue(uniformId, out var uniform) || uniform is null)
        {
            _log.Error("ERROR: Uniform " + job.uniform + " not found for job " + job.id);
            return;
        }
        if (uniform.parts is null)
            return;
        foreach (var part in uniform.parts)
            GiftPart(part);
    }

    private void GiftPart(string partId)
    {
        if (_customizationInventorySystem is null)
        {
            _log.Error("#Career# No customization inventory: the uniform part " + partId + " was not given");
            return;
        }
        _customizationInventorySystem.GiftCustomPart(partId);
    }

    private JobStaticModel RequireJob() => _currentJob ?? throw new InvalidOperationException("No current job: the career is not initialised.");
}
