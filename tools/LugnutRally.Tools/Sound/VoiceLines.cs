/*
 * Holds the spoken text as static tables that share one column order: position i in Banks,
 * GreetingPattern, a CarNames row and a Lines row belongs to the same language. A greeting comes
 * from filling GreetingPattern[i] with a car's name at i, while a Lines entry is a complete
 * sentence as it stands. Column 4, for example, pairs the German bank and voice "de" with the
 * German texts. Adding, removing or moving a language therefore means the same change at the same
 * position in every row. The compiler does not compare row lengths, so a row left short fails only
 * when its missing column is indexed.
 */
namespace LugnutRally.Tools.Sound;

/// <summary>What each voice line says in each voice bank's language, and the speech voice that says it.</summary>
public static class VoiceLines
{
    /// <summary>Bank file stem, folder, speech voice; in the order of the lines' columns.</summary>
    public static readonly (string bank, string folder, string voice)[] Banks =
    [
        ("Audio_Dialog_English", "English", "en-us"),
        ("Audio_Dialog_BP", "BrazilianPortuguese", "pt-br"),
        ("Audio_Dialog_Chinese", "Chinese", "cmn"),
        ("Audio_Dialog_French", "French", "fr-fr"),
        ("Audio_Dialog_German", "German", "de"),
        ("Audio_Dialog_Italian", "Italian", "it"),
        ("Audio_Dialog_Japanese", "Japanese", "ja"),
        ("Audio_Dialog_Korean", "Korean", "ko"),
        ("Audio_Dialog_Russian", "Russian", "ru"),
        ("Audio_Dialog_Spanish", "Spanish", "es"),
    ];

    /// <summary>
    /// One greeting per language, in the column order of Banks; {0} marks where the car's name
    /// goes. Pattern and name must be taken from the same column: for Character_Warden, column 4
    /// gives "Hallo, ich bin Wächter! Auf geht's!", and for Character_Zinnia column 1 gives "Oi, eu
    /// sou Zínia! Vamos correr!". Every translation needs its own {0}, because string.Format raises
    /// no error for an argument that no placeholder uses, and the name would just go unspoken. The
    /// punctuation around {0} belongs to the pattern, so the names carry none of their own.
    /// </summary>
    public static readonly string[] GreetingPattern =
    [
        "Hi, I'm {0}! Let's race!", "Oi, eu sou {0}! Vamos correr!", "你好，我是{0}！一起比赛吧！", "Salut, je suis {0} ! On fait la course !",
        "Hallo, ich bin {0}! Auf geht's!", "Ciao, sono {0}! Gareggiamo!", "やあ、{0}だよ！レースしよう！", "안녕, 나는 {0}! 달려 보자!",
        "Привет, я {0}! Погнали!", "¡Hola, soy {0}! ¡A correr!",
    ];

    /// <summary>How each car's name is spoken (Chinese, Japanese, Korean and Russian in their own script).</summary>
    public static readonly Dictionary<string, string[]> CarNames = new()
    {
        ["Character_Comet"] = ["Comet", "Comet", "彗星", "Comet", "Comet", "Comet", "コメット", "코멧", "Комета", "Comet"],
        ["Character_HarlanFalcon"] = ["Harlan Falcon", "Harlan Falcon", "哈兰猎鹰", "Harlan Falcon", "Harlan Falcon", "Harlan Falcon", "ハーラン・ファルコン", "할란 팔콘", "Харлан Фалкон", "Harlan Falcon"],
        ["Character_Zinnia"] = ["Zinnia", "Zínia", "百日菊", "Zinnia", "Zinnia", "Zinnia", "ジニア", "지니아", "Цинния", "Zinnia"],
        ["Character_Gusto"] = ["Gusto", "Gusto", "古斯托", "Gusto", "Gusto", "Gusto", "グスト", "구스토", "Густо", "Gusto"],
        ["Character_Jivo"] = ["Jivo", "Jivo", "吉沃", "Jivo", "Jivo", "Jivo", "ジーヴォ", "지보", "Живо", "Jivo"],
        ["Character_Marlow"] = ["Marlow", "Marlow", "马洛", "Marlow", "Marlow", "Marlow", "マーロウ", "말로", "Марлоу", "Marlow"],
        ["Character_Dorado"] = ["Dorado", "Dourado", "多拉多", "Dorado", "Dorado", "Dorado", "ドラド", "도라도", "Дорадо", "Dorado"],
        ["Character_Bulwark"] = ["Bulwark", "Bulwark", "堡垒", "Bulwark", "Bollwerk", "Baluardo", "ブルワーク", "불워크", "Бастион", "Baluarte"],
        ["Character_Warden"] = ["Warden", "Warden", "守卫", "Warden", "Wächter", "Guardiano", "ウォーデン", "워든", "Страж", "Guardián"],
        ["Character_Odette"] = ["Odette", "Odette", "奥黛特", "Odette", "Odette", "Odette", "オデット", "오데트", "Одетта", "Odette"],
    };

    /// <summary>
    /// Maps a slash-separated key to its sentence in each language:
    /// Lines["DX/FTUE/Race1/MidAir"][5] is the Italian "Ora! Scorri ancora!". Use the whole key.
    /// Its last part is not unique, as UpgradeStatsPrompt occurs under both Garage and RaceResults
    /// with different text, and one key can begin another, as Objective does ObjectiveComplete.
    /// Depth varies too, from DX/TitleScreen to four parts. Lookup is case-sensitive and an absent
    /// key throws. Because the initializer assigns through the indexer, repeating a key silently
    /// replaces the earlier row instead of throwing. These sentences contain no {0}, unlike the
    /// greetings.
    /// </summary>
    public static readonly Dictionary<string, string[]> Lines = new()
    {
        ["DX/CarBoostSelect/ChangeAdd"] = ["Good pick! Want another?", "Boa escolha! Quer mais um?", "选得好！再来一个？", "Bon choix ! Un autre ?", "Gute Wahl! Noch einen?", "Ottima scelta! Un altro?", "いいね！もう一つどう？", "좋은 선택! 하나 더?", "Отличный выбор! Ещё один?", "¡Buena elección! ¿Otro más?"],
        ["DX/CarBoostSelect/SelectsBoost"] = ["Boost locked in!", "Turbo garantido!", "加速已就绪！", "Turbo activé !", "Boost ist drin!", "Turbo pronto!", "ブースト準備完了！", "부스트 장착!", "Ускорение готово!", "¡Turbo listo!"],
        ["DX/ContinueScreen/Continue"] = ["Keep going?", "Continuar?", "继续吗？", "On continue ?", "Weiterfahren?", "Continuiamo?", "続ける？", "계속할까?", "Продолжим?", "¿Seguimos?"],
        ["DX/EndOfRace/FailRace"] = ["So close! Try again!", "Quase! Tente de novo!", "差一点！再试一次！", "Presque ! Réessaie !", "Knapp! Versuch's nochmal!", "Quasi! Riprova!", "惜しい！もう一回！", "아깝다! 다시 해 보자!", "Почти! Ещё раз!", "¡Casi! ¡Inténtalo otra vez!"],
        ["DX/EndOfRace/OneTwoStars"] = ["Nice driving!", "Boa pilotagem!", "开得不错！", "Belle conduite !", "Gut gefahren!", "Bella guida!", "いい走りだ！", "멋진 주행!", "Хорошая езда!", "¡Buena conducción!"],
        ["DX/EndOfRace/ThreeStars"] = ["Three stars! Amazing!", "Três estrelas! Incrível!", "三颗星！太棒了！", "Trois étoiles ! Génial !", "Drei Sterne! Klasse!", "Tre stelle! Fantastico!", "三つ星！すごい！", "별 세 개! 최고야!", "Три звезды! Потрясающе!", "¡Tres estrellas! ¡Increíble!"],
        ["DX/FTUE/BossBattle/Instruction"] = ["Tap at the right time to beat the boss!", "Toque na hora certa para vencer o chefe!", "看准时机点击，打败头目！", "Touche au bon moment pour battre le boss !", "Tippe im richtigen Moment, um den Boss zu schlagen!", "Tocca al momento giusto per battere il boss!", "タイミングよくタップしてボスに勝て！", "타이밍 맞춰 탭해서 보스를 이겨!", "Нажимай вовремя, чтобы победить босса!", "¡Toca en el momento justo para vencer al jefe!"],
        ["DX/FTUE/Garage/UpgradeStats"] = ["Upgrade your car here.", "Melhore seu carro aqui.", "在这里升级你的车。", "Améliore ta voiture ici.", "Hier rüstest du dein Auto auf.", "Potenzia la tua auto qui.", "ここで車を強化しよう。", "여기서 차를 업그레이드해.", "Улучшай машину здесь.", "Mejora tu coche aquí."],
        ["DX/FTUE/Garage/UpgradeStatsPrompt"] = ["Tap upgrade!", "Toque em melhorar!", "点击升级！", "Touche améliorer !", "Tippe auf Aufrüsten!", "Tocca potenzia!", "強化をタップ！", "업그레이드를 탭해!", "Нажми «улучшить»!", "¡Toca mejorar!"],
        ["DX/FTUE/PreRaceBoostSelect"] = ["Pick a boost before the race!", "Escolha um turbo antes da corrida!", "赛前选一个加速道具！", "Choisis un turbo avant la course !", "Wähl vor dem Rennen einen Boost!", "Scegli un turbo prima della gara!", "レース前にブーストを選ぼう！", "경주 전에 부스트를 골라!", "Выбери ускорение перед гонкой!", "¡Elige un turbo antes de la carrera!"],
        ["DX/FTUE/Race1/Jump"] = ["Ramp ahead! Swipe up to jump!", "Rampa à frente! Deslize para cima!", "前方有坡道！上滑跳跃！", "Tremplin ! Glisse vers le haut !", "Rampe voraus! Wisch nach oben!", "Rampa! Scorri in alto per saltare!", "ジャンプ台だ！上にスワイプ！", "점프대야! 위로 밀어!", "Трамплин! Проведи вверх!", "¡Rampa! ¡Desliza hacia arriba!"],
        ["DX/FTUE/Race1/MidAir"] = ["Now! Swipe again!", "Agora! Deslize de novo!", "就是现在！再滑一次！", "Maintenant ! Encore !", "Jetzt! Nochmal wischen!", "Ora! Scorri ancora!", "今だ！もう一回スワイプ！", "지금! 한 번 더!", "Сейчас! Ещё раз!", "¡Ahora! ¡Otra vez!"],
        ["DX/FTUE/Race1/Objective"] = ["Reach the finish line!", "Chegue à linha de chegada!", "冲过终点线！", "Atteins la ligne d'arrivée !", "Erreiche das Ziel!", "Raggiungi il traguardo!", "ゴールを目指せ！", "결승선까지 달려!", "Доберись до финиша!", "¡Llega a la meta!"],
        ["DX/FTUE/Race1/ObjectiveComplete"] = ["Objective complete!", "Objetivo concluído!", "目标达成！", "Objectif atteint !", "Ziel erreicht!", "Obiettivo completato!", "目標達成！", "목표 달성!", "Цель выполнена!", "¡Objetivo cumplido!"],
        ["DX/FTUE/Race2/CollectBoost"] = ["Grab the boosts!", "Pegue os turbos!", "收集加速！", "Attrape les turbos !", "Schnapp dir die Boosts!", "Prendi i turbo!", "ブーストを取れ！", "부스트를 모아!", "Собирай ускорения!", "¡Recoge los turbos!"],
        ["DX/FTUE/Race2/DriftZone"] = ["Drift zone! Tap to drift!", "Zona de drift! Toque!", "漂移区！点击漂移！", "Zone de drift ! Touche !", "Driftzone! Tippen zum Driften!", "Zona drift! Tocca!", "ドリフトゾーン！タップ！", "드리프트 구역! 탭해!", "Зона дрифта! Нажимай!", "¡Zona de derrape! ¡Toca!"],
        ["DX/FTUE/Race2/FailRace"] = ["Don't worry, try again!", "Calma, tente de novo!", "别担心，再来！", "Pas grave, réessaie !", "Keine Sorge, nochmal!", "Tranquillo, riprova!", "大丈夫、もう一回！", "괜찮아, 다시 해!", "Не страшно, ещё раз!", "¡Tranquilo, otra vez!"],
        ["DX/FTUE/Race2/Intro"] = ["Time to learn boosting!", "Hora de aprender o turbo!", "来学习加速吧！", "Apprenons le turbo !", "Zeit für Boosts!", "Impariamo il turbo!", "ブーストを覚えよう！", "부스트를 배워 보자!", "Учимся ускоряться!", "¡A aprender el turbo!"],
        ["DX/FTUE/Race2/SuccessfulDrift"] = ["Great drift!", "Ótimo drift!", "漂亮的漂移！", "Super drift !", "Toller Drift!", "Gran drift!", "ナイスドリフト！", "멋진 드리프트!", "Отличный дрифт!", "¡Gran derrape!"],
        ["DX/FTUE/RaceResults/GachaBox"] = ["You won a mystery box!", "Você ganhou uma caixa surpresa!", "你赢得了神秘宝箱！", "Tu as gagné une boîte mystère !", "Du hast eine Überraschungsbox!", "Hai vinto una scatola misteriosa!", "ミステリーボックスをゲット！", "미스터리 상자를 얻었어!", "Ты выиграл ящик-сюрприз!", "¡Ganaste una caja sorpresa!"],
        ["DX/FTUE/RaceResults/OpensBox"] = ["Tap to open it!", "Toque para abrir!", "点击打开！", "Touche pour l'ouvrir !", "Tippe zum Öffnen!", "Tocca per aprirla!", "タップして開けよう！", "탭해서 열어!", "Нажми, чтобы открыть!", "¡Toca para abrirla!"],
        ["DX/FTUE/RaceResults/Race1"] = ["Your first win!", "Sua primeira vitória!", "你的第一场胜利！", "Ta première victoire !", "Dein erster Sieg!", "La tua prima vittoria!", "初勝利だ！", "첫 승리야!", "Первая победа!", "¡Tu primera victoria!"],
        ["DX/FTUE/RaceResults/UpgradeStatsPrompt"] = ["Let's visit the garage!", "Vamos à garagem!", "去车库看看吧！", "Allons au garage !", "Ab in die Garage!", "Andiamo in garage!", "ガレージに行こう！", "차고에 가 보자!", "Заглянем в гараж!", "¡Vamos al garaje!"],
        ["DX/FTUE/RevMini"] = ["Rev it up! Stop in the green!", "Acelere! Pare no verde!", "踩油门！停在绿区！", "Fais rugir le moteur ! Arrête dans le vert !", "Gib Gas! Stopp im Grünen!", "Dai gas! Fermati nel verde!", "空ぶかし！緑で止めろ！", "엔진을 올려! 초록에서 멈춰!", "Газуй! Останови на зелёном!", "¡Acelera! ¡Para en el verde!"],
        ["DX/FTUE/SagaMap"] = ["Pick your next race!", "Escolha a próxima corrida!", "选择下一场比赛！", "Choisis ta prochaine course !", "Wähl dein nächstes Rennen!", "Scegli la prossima gara!", "次のレースを選ぼう！", "다음 경주를 골라!", "Выбери следующую гонку!", "¡Elige tu próxima carrera!"],
        ["DX/FTUE/Screen1"] = ["Welcome to the rally!", "Bem-vindo ao rali!", "欢迎来到拉力赛！", "Bienvenue au rallye !", "Willkommen zur Rallye!", "Benvenuto al rally!", "ラリーへようこそ！", "랠리에 온 걸 환영해!", "Добро пожаловать на ралли!", "¡Bienvenido al rally!"],
        ["DX/FTUE/SwipeFirst"] = ["Swipe to change lanes!", "Deslize para mudar de faixa!", "滑动来换道！", "Glisse pour changer de voie !", "Wische, um die Spur zu wechseln!", "Scorri per cambiare corsia!", "スワイプで車線変更！", "밀어서 차선을 바꿔!", "Проведи, чтобы сменить полосу!", "¡Desliza para cambiar de carril!"],
        ["DX/FTUE/TitleScreen"] = ["Tap to start!", "Toque para começar!", "点击开始！", "Touche pour commencer !", "Tippe zum Starten!", "Tocca per iniziare!", "タップしてスタート！", "탭해서 시작!", "Нажми, чтобы начать!", "¡Toca para empezar!"],
        ["DX/FTUE/UnlockNewCharacter"] = ["A new racer joins the team!", "Um novo piloto entrou na equipe!", "新车手加入了车队！", "Un nouveau pilote rejoint l'équipe !", "Ein neuer Fahrer ist dabei!", "Un nuovo pilota in squadra!", "新しいレーサーが仲間に！", "새 레이서가 합류했어!", "В команде новый гонщик!", "¡Un nuevo piloto se une al equipo!"],
        ["DX/Gameplay/Negative/Collision"] = ["Ouch! That hurt!", "Ai! Essa doeu!", "哎哟！好痛！", "Aïe ! Ça fait mal !", "Autsch! Das tat weh!", "Ahi! Che botta!", "いてっ！", "아야! 아프다!", "Ой! Больно!", "¡Ay! ¡Eso dolió!"],
        ["DX/Gameplay/Negative/NonCollision"] = ["Watch out!", "Cuidado!", "小心！", "Attention !", "Vorsicht!", "Attento!", "危ない！", "조심해!", "Осторожно!", "¡Cuidado!"],
        ["DX/Gameplay/PickupValuable"] = ["Shiny!", "Que brilho!", "闪闪发光！", "Ça brille !", "Glänzend!", "Che brillio!", "ピカピカだ！", "반짝반짝!", "Блестяще!", "¡Qué brillo!"],
        ["DX/Gameplay/Positive"] = ["Nice move!", "Boa manobra!", "漂亮！", "Joli coup !", "Starker Move!", "Bella mossa!", "ナイス！", "멋져!", "Красиво!", "¡Buen movimiento!"],
        ["DX/Garage/UpgradeStats/ConfirmUpgrade"] = ["Upgraded! Feel that power!", "Melhorado! Sinta a potência!", "升级成功！感受力量！", "Amélioré ! Quelle puissance !", "Aufgerüstet! Spür die Kraft!", "Potenziato! Senti la potenza!", "強化完了！パワーアップ！", "업그레이드 완료! 힘이 느껴져!", "Улучшено! Чувствуешь мощь?", "¡Mejorado! ¡Siente la potencia!"],
        ["DX/Garage/UpgradeStats/Enter"] = ["What shall we tune up?", "O que vamos ajustar?", "要改装什么？", "On améliore quoi ?", "Was tunen wir?", "Cosa potenziamo?", "どこを強化する？", "뭘 손볼까?", "Что улучшим?", "¿Qué mejoramos?"],
        ["DX/Garage/WelcomeBack"] = ["Welcome back!", "Bem-vindo de volta!", "欢迎回来！", "Bon retour !", "Willkommen zurück!", "Bentornato!", "おかえり！", "다시 왔구나!", "С возвращением!", "¡Bienvenido de nuevo!"],
        ["DX/LevelDetails/AllEarned"] = ["You've earned every star here!", "Você ganhou todas as estrelas aqui!", "这里的星星全拿到了！", "Tu as toutes les étoiles ici !", "Hier hast du alle Sterne!", "Hai tutte le stelle qui!", "ここは星を全部ゲット！", "여기 별은 다 모았어!", "Здесь все звёзды твои!", "¡Tienes todas las estrellas aquí!"],
        ["DX/LevelDetails/BossRace"] = ["A boss race! Are you ready?", "Corrida contra o chefe! Pronto?", "头目赛！准备好了吗？", "Course de boss ! Prêt ?", "Bossrennen! Bereit?", "Gara col boss! Pronto?", "ボスレースだ！準備はいい？", "보스 레이스! 준비됐어?", "Гонка с боссом! Готов?", "¡Carrera de jefe! ¿Listo?"],
        ["DX/LevelDetails/ShownEarnings"] = ["Here's what you can win!", "Veja o que você pode ganhar!", "看看你能赢什么！", "Voici ce que tu peux gagner !", "Das kannst du gewinnen!", "Ecco cosa puoi vincere!", "これが賞品だ！", "이걸 얻을 수 있어!", "Вот что можно выиграть!", "¡Mira lo que puedes ganar!"],
        ["DX/PreRaceIntro/Boss"] = ["The boss is here. Don't blink!", "O chefe chegou. Não pisque!", "头目来了，别眨眼！", "Le boss est là. Ne cligne pas !", "Der Boss ist da. Nicht blinzeln!", "Il boss è qui. Non sbattere le ciglia!", "ボス登場。瞬きするな！", "보스가 왔어. 눈 떼지 마!", "Босс здесь. Не моргай!", "Llegó el jefe. ¡No parpadees!"],
        ["DX/PreRaceIntro/Ready"] = ["Ready? Let's go!", "Pronto? Vamos!", "准备好了吗？出发！", "Prêt ? C'est parti !", "Bereit? Los geht's!", "Pronto? Via!", "準備はいい？行くぞ！", "준비됐어? 출발!", "Готов? Поехали!", "¿Listo? ¡Vamos!"],
        ["DX/Race/LoseRace"] = ["Not this time!", "Não foi dessa vez!", "这次没成功！", "Pas cette fois !", "Diesmal nicht!", "Non questa volta!", "今回は残念！", "이번엔 아쉽네!", "Не в этот раз!", "¡Esta vez no!"],
        ["DX/Race/Negative"] = ["Hey, watch it!", "Ei, olha aí!", "喂，看着点！", "Hé, fais gaffe !", "Hey, pass auf!", "Ehi, attento!", "おい、気をつけろ！", "야, 조심해!", "Эй, аккуратнее!", "¡Oye, cuidado!"],
        ["DX/Race/WinRace"] = ["We won! Yeah!", "Vencemos! Isso!", "我们赢了！耶！", "On a gagné ! Ouais !", "Gewonnen! Jawohl!", "Abbiamo vinto! Sì!", "勝った！やったぜ！", "이겼다! 야호!", "Победа! Ура!", "¡Ganamos! ¡Sí!"],
        ["DX/RewardScreen/IdlePrompt"] = ["Go on, tap it!", "Vai, toque!", "快点一下！", "Vas-y, touche !", "Los, tipp drauf!", "Dai, tocca!", "さあ、タップして！", "어서 탭해!", "Давай, нажми!", "¡Venga, tócalo!"],
        ["DX/TitleScreen"] = ["Lugnut Rally!", "Lugnut Rally!", "螺母拉力赛！", "Lugnut Rally !", "Lugnut Rally!", "Lugnut Rally!", "ラグナット・ラリー！", "러그넛 랠리!", "Лагнат Ралли!", "¡Lugnut Rally!"],
    };
}
