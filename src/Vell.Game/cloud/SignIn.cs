using Vell.Platform.Services.Cloud;

namespace Vell.Cloud;

public static class SignIn
{
    /// <summary>
    /// The platform account sign-in, interactive or silent. Completions arrive on a worker thread and only
    /// publish the result, then the success flag, then the finished flag; the flows on the game's thread read them.
    /// </summary>
    public static class Google
    {
        static PlatformSignInResult? result;
        static bool finished;
        static bool successed;
        static int attempt;

        /// <summary>The OAuth web client id of the game, from the cloud configuration.</summary>
        public static string GOOGLE_WEB_CLIENT_ID => CloudServices.Settings.WebClientId ?? "";

        public static PlatformSignInResult? signedInUser => Volatile.Read(ref result);
        public static bool SignInFinished => Volatile.Read(ref finished);
        public static bool SignInSuccessed => Volatile.Read(ref successed);

        static PlatformSignInConfiguration Configuration => new(GOOGLE_WEB_CLIENT_ID, RequestEmail: true, RequestIdToken: true, UseGameSignIn: false);

        public static void SignInSilently() => Start(PlatformSignIn.SignInSilently);

        public static void StartProcess_SignInViaGoogle() => Start(PlatformSignIn.SignIn);

        static void Start(Func<Task<PlatformSignInResult>> signIn)
        {
            PlatformSignIn.Configure(Configuration);
            Volatile.Write(ref finished, false);
            Volatile.Write(ref successed, false);
            int run = Interlocked.Increment(ref attempt);
            Task<PlatformSignInResult> task;
            try { task = signIn(); }
            catch (Exception e) { task = Task.FromException<PlatformSignInResult>(e); }
            task.ContinueWith(t => OnAuthenticationFinished(t, run), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }

        static void OnAuthenticationFinished(Task<PlatformSignInResult> task, int run)
        {
            // An attempt overtaken by a newer one reports nothing: its flags were cleared under it.
            if (run != Volatile.Read(ref attempt)) return;
            if (task.IsFaulted)
            {
                Vell.Platform.Debug.LogWarning("Platform sign-in failed: " + task.Exception?.InnerException?.Message);
                Volatile.Write(ref finished, true);
                return;
            }
            if (task.IsCanceled)
            {
                Volatile.Write(ref finished, true);
                return;
            }
            Volatile.Write(ref result, task.Result);
            Volatile.Write(ref successed, true);
            Volatile.Write(ref finished, true);
        }

        public static void SignOut()
        {
            PlatformSignIn.SignOut();
            Interlocked.Increment(ref attempt);
            Volatile.Write(ref finished, false);
            Volatile.Write(ref successed, false);
            CloudServices.Auth.SignOut();
        }

        /// <summary>Forgets the process state (a new run).</summary>
        public static void Reset()
        {
            Interlocked.Increment(ref attempt);
            Volatile.Write(ref result, null);
            Volatile.Write(ref finished, false);
            Volatile.Write(ref successed, false);
        }
    }
}
